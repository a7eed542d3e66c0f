/*
 * Reads and writes vectors, rotations and single floats for protocol messages, refusing non-finite
 * numbers on the way in. StrictResolver hands out the three formatters by type, and their reads
 * all go through FiniteFloats, which checks the array length and then each number. A refusal is a
 * MessagePackSerializationException, which MessageCodec.TryDecode turns into false.
 */
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace MahjongTable.Rooms.Protocol;

/// <summary>A Vector3 as an array of three finite floats.</summary>
public sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        FiniteFloats.ExpectArray(ref reader, 3);
        // C# evaluates arguments left to right, so the reads take X, Y and Z in the order
        // Serialize writes them.
        return new Vector3(FiniteFloats.Read(ref reader), FiniteFloats.Read(ref reader), FiniteFloats.Read(ref reader));
    }
}

/// <summary>A Quaternion as an array of four finite floats (x, y, z, w).</summary>
public sealed class QuaternionFormatter : IMessagePackFormatter<Quaternion>
{
    public void Serialize(ref MessagePackWriter writer, Quaternion value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
        writer.Write(value.W);
    }

    public Quaternion Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        FiniteFloats.ExpectArray(ref reader, 4);
        return new Quaternion(FiniteFloats.Read(ref reader), FiniteFloats.Read(ref reader), FiniteFloats.Read(ref reader),
            FiniteFloats.Read(ref reader));
    }
}

/// <summary>Float fields of messages from another device: never NaN or infinite.</summary>
public sealed class FiniteFloatFormatter : IMessagePackFormatter<float>
{
    public void Serialize(ref MessagePackWriter writer, float value, MessagePackSerializerOptions options) => writer.Write(value);

    public float Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => FiniteFloats.Read(ref reader);
}

static class FiniteFloats
{
    public static void ExpectArray(ref MessagePackReader reader, int length)
    {
        // The length must match exactly: with 4 numbers where 3 belong, the fourth would stay
        // unread and be taken for the next field.
        var count = reader.ReadArrayHeader();
        if (count != length)
            throw new MessagePackSerializationException($"expected {length} numbers, got {count}");
    }

    public static float Read(ref MessagePackReader reader)
    {
        // ReadSingle also accepts integers and doubles; a double such as 1e300 becomes infinity as
        // a float, so the check comes after the conversion.
        var value = reader.ReadSingle();
        return float.IsFinite(value) ? value : throw new MessagePackSerializationException("a float must be finite");
    }
}
