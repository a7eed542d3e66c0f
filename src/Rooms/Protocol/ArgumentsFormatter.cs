/*
 * Carries an object array as a MessagePack array whose elements ArgumentValue writes and reads one
 * by one, so its type and value limits hold for each of them.
 */
using MessagePack;
using MessagePack.Formatters;

namespace MahjongTable.Rooms.Protocol;

/// <summary>A list of typed values: the arguments of a call or an object's creation data.</summary>
public sealed class ArgumentsFormatter : IMessagePackFormatter<object?[]>
{
    public void Serialize(ref MessagePackWriter writer, object?[] value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(value.Length);
        foreach (var item in value)
            ArgumentValue.Write(ref writer, item);
    }

    public object?[] Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var count = reader.ReadArrayHeader();
        var values = new object?[count];
        // One unsupported element throws and fails the whole list, so no partly filled array is
        // returned.
        for (var i = 0; i < count; i++)
            values[i] = ArgumentValue.Read(ref reader);
        return values;
    }
}
