/*
 * Converts loosely typed values to MessagePack and back, refusing whatever falls outside a fixed
 * set of types. Write picks the wire form from the runtime type: plain MessagePack for null,
 * numbers, bools, strings and string arrays, and a numbered extension holding little-endian bytes
 * for the rest. Read goes by the next wire type and returns an object, while Check walks the same
 * cases and returns nothing. Both send extensions through CheckExtension and floats through
 * Finite, so the two agree on what is malformed.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// Reads and writes the values that calls, creation data and properties may carry: null, int, float,
/// bool, string, arrays of those, Vector3 and Quaternion. Vectors and number arrays travel as
/// MessagePack extensions so that each value keeps its exact type.
/// </summary>
public static class ArgumentValue
{
    /// <summary>
    /// These codes go out on the wire, so writer and reader must agree on them; changing a number
    /// makes older peers misread or refuse the value.
    /// </summary>
    const sbyte VECTOR3 = 1;
    const sbyte QUATERNION = 2;
    const sbyte INT_ARRAY = 3;
    const sbyte FLOAT_ARRAY = 4;
    const sbyte BOOL_ARRAY = 5;

    /// <summary>Whether the value is one of the types that can be sent.</summary>
    public static bool IsSupported(object? value) => value is null or int or float or bool or string or Vector3 or Quaternion
        or int[] or float[] or bool[] or string[];

    public static void Write(ref MessagePackWriter writer, object? value)
    {
        // A type added here also needs a case in IsSupported, Read and Check, or in the extension
        // methods if it travels as one.
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case int i: writer.Write(i); break;
            case float f: writer.Write(f); break;
            case bool b: writer.Write(b); break;
            case string s: writer.Write(s); break;
            case Vector3 v: WriteFloats(ref writer, VECTOR3, v.X, v.Y, v.Z); break;
            case Quaternion q: WriteFloats(ref writer, QUATERNION, q.X, q.Y, q.Z, q.W); break;
            case float[] floats: WriteFloats(ref writer, FLOAT_ARRAY, floats); break;
            case int[] ints:
            {
                // Four bytes per element, lowest byte first: {1, 258} becomes 01 00 00 00 02 01 00
                // 00.
                var bytes = new byte[ints.Length * 4];
                for (var i = 0; i < ints.Length; i++)
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), ints[i]);
                writer.WriteExtensionFormat(new ExtensionResult(INT_ARRAY, bytes));
                break;
            }
            case bool[] bools:
            {
                var bytes = new byte[bools.Length];
                for (var i = 0; i < bools.Length; i++)
                    bytes[i] = bools[i] ? (byte)1 : (byte)0;
                writer.WriteExtensionFormat(new ExtensionResult(BOOL_ARRAY, bytes));
                break;
            }
            case string[] strings:
                // Strings are the only element type sent as a plain array, which is how the reader
                // knows what an array holds without a type code. A null element would go out as
                // nil, which the reader refuses, so it is stopped here.
                writer.WriteArrayHeader(strings.Length);
                foreach (var s in strings)
                    writer.Write(s ?? throw new ArgumentException("a string array holds no nulls"));
                break;
            default:
                throw new ArgumentException($"a value of type {value.GetType().Name} cannot be sent");
        }
    }

    /// <summary>Reads one value; anything outside the supported types is a malformed message.</summary>
    public static object? Read(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                // An integer that does not fit an int makes ReadInt32 throw an overflow instead of
                // being cut down.
                return reader.ReadInt32();
            case MessagePackType.Float:
                // The Float type covers 32-bit and 64-bit values alike, and ReadSingle would
                // quietly narrow a 64-bit one, so the exact code is compared first.
                if (reader.NextCode != MessagePackCode.Float32)
                    throw new MessagePackSerializationException("only 32-bit floats are sent");
                return Finite(reader.ReadSingle());
            case MessagePackType.String:
                return reader.ReadString() ?? throw new MessagePackSerializationException("null string");
            case MessagePackType.Array:
            {
                // ReadArrayHeader fails when fewer bytes remain than the elements it announces, so
                // a short frame cannot force a huge allocation. A count of zero gives an empty
                // string array.
                var count = reader.ReadArrayHeader();
                var strings = new string[count];
                for (var i = 0; i < count; i++)
                {
                    // Looking at the type first keeps out nil, which ReadString would return as
                    // null, as well as numbers and nested arrays.
                    if (reader.NextMessagePackType != MessagePackType.String)
                        throw new MessagePackSerializationException("a plain array holds strings only");
                    strings[i] = reader.ReadString()!;
                }
                return strings;
            }
            case MessagePackType.Extension:
                return ReadExtension(ref reader);
            default:
                throw new MessagePackSerializationException($"unsupported value of type {reader.NextMessagePackType}");
        }
    }

    /// <summary>
    /// Steps over one value, refusing exactly what <see cref="Read"/> refuses, without making it into an
    /// object: for a server that passes values on without using them.
    /// </summary>
    public static void Check(ref MessagePackReader reader)
    {
        // Keep these cases in step with Read: CallFrame.TryRead relies on this method alone to
        // judge the arguments of a call.
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return;
            case MessagePackType.Boolean:
                reader.ReadBoolean();
                return;
            case MessagePackType.Integer:
                reader.ReadInt32();
                return;
            case MessagePackType.Float:
                if (reader.NextCode != MessagePackCode.Float32)
                    throw new MessagePackSerializationException("only 32-bit floats are sent");
                Finite(reader.ReadSingle());
                return;
            case MessagePackType.String:
                // Steps past the string's bytes without decoding them, so no string is allocated.
                reader.ReadStringSequence();
                return;
            case MessagePackType.Array:
            {
                var count = reader.ReadArrayHeader();
                for (var i = 0; i < count; i++)
                {
                    if (reader.NextMessagePackType != MessagePackType.String)
                        throw new MessagePackSerializationException("a plain array holds strings only");
                    reader.ReadStringSequence();
                }
                return;
            }
            case MessagePackType.Extension:
            {
                var extension = reader.ReadExtensionFormat();
                // Bytes lying in one segment are checked in place; only data split over several
                // segments is copied to give the check a single span.
                CheckExtension(extension.TypeCode, extension.Data.IsSingleSegment ? extension.Data.FirstSpan : extension.Data.ToArray());
                return;
            }
            default:
                throw new MessagePackSerializationException($"unsupported value of type {reader.NextMessagePackType}");
        }
    }

    static object ReadExtension(ref MessagePackReader reader)
    {
        var extension = reader.ReadExtensionFormat();
        var data = extension.Data.ToArray();
        // The check has to come before the switch: the fixed offsets and the divisions by four
        // below depend on the lengths it enforces.
        CheckExtension(extension.TypeCode, data);
        switch (extension.TypeCode)
        {
            case VECTOR3:
                return new Vector3(FloatAt(data, 0), FloatAt(data, 1), FloatAt(data, 2));
            case QUATERNION:
                return new Quaternion(FloatAt(data, 0), FloatAt(data, 1), FloatAt(data, 2), FloatAt(data, 3));
            case INT_ARRAY:
            {
                var ints = new int[data.Length / 4];
                for (var i = 0; i < ints.Length; i++)
                    ints[i] = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(i * 4));
                return ints;
            }
            case FLOAT_ARRAY:
            {
                var floats = new float[data.Length / 4];
                for (var i = 0; i < floats.Length; i++)
                    floats[i] = FloatAt(data, i);
                return floats;
            }
            // Only BOOL_ARRAY gets here, since CheckExtension throws on unknown codes. A new
            // extension needs its own case above, or its bytes would be read as bools.
            default:
            {
                var bools = new bool[data.Length];
                for (var i = 0; i < bools.Length; i++)
                    bools[i] = data[i] == 1;
                return bools;
            }
        }
    }

    /// <summary>Refuses an extension that is not a value of its type: the length, finite floats, bools of 0 or 1.</summary>
    static void CheckExtension(sbyte code, ReadOnlySpan<byte> data)
    {
        switch (code)
        {
            case VECTOR3:
                ExpectLength(data, 12);
                CheckFloats(data);
                break;
            case QUATERNION:
                ExpectLength(data, 16);
                CheckFloats(data);
                break;
            case INT_ARRAY:
                // Any four bytes make a valid int, so only the length matters: 8 bytes are two
                // ints, 7 are refused, and 0 pass as an empty array.
                ExpectMultiple(data, 4);
                break;
            case FLOAT_ARRAY:
                ExpectMultiple(data, 4);
                CheckFloats(data);
                break;
            case BOOL_ARRAY:
                // Any length will do, as each bool takes one byte, but a byte of 2 or more is
                // refused rather than taken for true or false.
                foreach (var b in data)
                    if (b > 1) throw new MessagePackSerializationException("a bool is 0 or 1");
                break;
            default:
                throw new MessagePackSerializationException($"unknown value extension {code}");
        }
    }

    static void CheckFloats(ReadOnlySpan<byte> data)
    {
        // Callers have already checked that the length is a multiple of four, so this loop leaves
        // no bytes unread at the end.
        for (var i = 0; i + 4 <= data.Length; i += 4)
            Finite(BinaryPrimitives.ReadSingleLittleEndian(data[i..]));
    }

    /// <summary>
    /// Thanks to params, the components of a vector arrive as a new array while a float array is
    /// passed as it is, so both share one byte layout, in the order given.
    /// </summary>
    static void WriteFloats(ref MessagePackWriter writer, sbyte code, params float[] floats)
    {
        var bytes = new byte[floats.Length * 4];
        for (var i = 0; i < floats.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), floats[i]);
        writer.WriteExtensionFormat(new ExtensionResult(code, bytes));
    }

    /// <summary>
    /// The index counts floats, not bytes: index 2 reads bytes 8 to 11, the Z of a Vector3.
    /// </summary>
    static float FloatAt(byte[] data, int index) => BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(index * 4));

    /// <summary>Positions and amounts from another device are never NaN or infinite.</summary>
    static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new MessagePackSerializationException("a float must be finite");

    /// <summary>
    /// Refuses longer data as well as shorter, so a vector never carries bytes that go unread.
    /// </summary>
    static void ExpectLength(ReadOnlySpan<byte> data, int length)
    {
        if (data.Length != length)
            throw new MessagePackSerializationException($"expected {length} bytes, got {data.Length}");
    }

    /// <summary>
    /// Zero is a multiple of any size, so empty arrays pass.
    /// </summary>
    static void ExpectMultiple(ReadOnlySpan<byte> data, int size)
    {
        if (data.Length % size != 0)
            throw new MessagePackSerializationException($"length {data.Length} is not a multiple of {size}");
    }
}
