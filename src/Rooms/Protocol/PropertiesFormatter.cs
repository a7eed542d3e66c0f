/*
 * Carries property dictionaries as MessagePack maps, writing the values through ArgumentValue and
 * reading the pairs back the same way, with each key's type checked first.
 */
using MessagePack;
using MessagePack.Formatters;

namespace MahjongTable.Rooms.Protocol;

/// <summary>Custom properties: text keys with typed values (a null value removes the key when merged).</summary>
public sealed class PropertiesFormatter : IMessagePackFormatter<Dictionary<string, object?>>
{
    public void Serialize(ref MessagePackWriter writer, Dictionary<string, object?> value, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(value.Count);
        foreach (var (key, item) in value)
        {
            writer.Write(key);
            ArgumentValue.Write(ref writer, item);
        }
    }

    public Dictionary<string, object?> Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var count = reader.ReadMapHeader();
        var values = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // ReadString gives null for a nil, so this check is also what keeps the key non-null.
            if (reader.NextMessagePackType != MessagePackType.String)
                throw new MessagePackSerializationException("property keys are strings");
            var key = reader.ReadString()!;
            // If "a" comes twice, with 1 and then 2, the indexer keeps 2 where Add would throw;
            // the result then has fewer entries than count.
            values[key] = ArgumentValue.Read(ref reader);
        }
        return values;
    }
}
