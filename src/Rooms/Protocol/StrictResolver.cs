using System.Numerics;
using System.Reflection;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// The resolver for everything read from the network. It refuses, once and for all message types, what
/// the standard formatters would let through into code that trusts its fields: a nil where an object,
/// text or array belongs, an object array with fewer fields than the message has, an enum value that
/// is not defined, and a non-finite float.
/// </summary>
public sealed class StrictResolver : IFormatterResolver
{
    public static readonly StrictResolver Instance = new();

    StrictResolver() { }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = Create();

        static IMessagePackFormatter<T>? Create()
        {
            var type = typeof(T);
            if (type == typeof(Vector3)) return (IMessagePackFormatter<T>)(object)new Vector3Formatter();
            if (type == typeof(Quaternion)) return (IMessagePackFormatter<T>)(object)new QuaternionFormatter();
            if (type == typeof(float)) return (IMessagePackFormatter<T>)(object)new FiniteFloatFormatter();
            var standard = StandardResolver.Instance.GetFormatter<T>();
            if (standard == null) return null;
            if (type.IsEnum) return new DefinedEnumFormatter<T>(standard);
            if (type.IsValueType) return standard;
            return new NonNullFormatter<T>(standard, FieldCount(type));
        }

        /// <summary>The number of array slots a message object needs: its highest key plus one.</summary>
        static int FieldCount(Type type)
        {
            if (type.GetCustomAttribute<MessagePackObjectAttribute>() == null) return 0;
            var keys = type.GetProperties().Select(p => p.GetCustomAttribute<KeyAttribute>()?.IntKey ?? -1);
            return keys.DefaultIfEmpty(-1).Max() + 1;
        }
    }

    sealed class NonNullFormatter<T>(IMessagePackFormatter<T> inner, int fieldCount) : IMessagePackFormatter<T>
    {
        public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options) =>
            inner.Serialize(ref writer, value, options);

        public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.IsNil)
                throw new MessagePackSerializationException($"nil where a {typeof(T).Name} belongs");
            if (fieldCount > 0)
            {
                var peek = reader.CreatePeekReader();
                if (peek.NextMessagePackType != MessagePackType.Array || peek.ReadArrayHeader() < fieldCount)
                    throw new MessagePackSerializationException($"{typeof(T).Name} needs {fieldCount} fields");
            }
            return inner.Deserialize(ref reader, options);
        }
    }

    sealed class DefinedEnumFormatter<T>(IMessagePackFormatter<T> inner) : IMessagePackFormatter<T>
    {
        // Compared without boxing: a call's target is read for every relayed message.
        static readonly T[] Defined = Enum.GetValues(typeof(T)).Cast<T>().ToArray();

        public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options) =>
            inner.Serialize(ref writer, value, options);

        public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            var value = inner.Deserialize(ref reader, options);
            foreach (var defined in Defined)
                if (EqualityComparer<T>.Default.Equals(defined, value)) return value;
            throw new MessagePackSerializationException($"undefined {typeof(T).Name}");
        }
    }
}
