/*
 * Builds a behaviour type's name-to-method table on first use and keeps it for the process, so
 * sending and receiving look messages up by name without repeating the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MahjongTable.Game.Network;

/// <summary>
/// The table messages of one behaviour type, found once by reflection: every method marked
/// <see cref="TableMessageAttribute"/>, public or not, of the type and its base types.
/// </summary>
sealed class TableMessageRegistry
{
    /// <summary>
    /// DeclaredOnly makes the constructor climb the base types itself, which also reaches their
    /// private methods.
    /// </summary>
    const BindingFlags INSTANCE_METHODS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, TableMessageRegistry> ByType = new();

    readonly Dictionary<string, TableMessageMethod> _methods = new(StringComparer.Ordinal);

    TableMessageRegistry(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var method in t.GetMethods(INSTANCE_METHODS))
            {
                if (method.GetCustomAttribute<TableMessageAttribute>() == null) continue;
                if (method.GetBaseDefinition() != method && _methods.ContainsKey(method.Name)) continue;
                // An override shares its base definition with the method it overrides and passes;
                // overloads, or a hiding method also marked, do not and throw.
                if (_methods.TryGetValue(method.Name, out var existing) && existing.Method.GetBaseDefinition() != method.GetBaseDefinition())
                    throw new InvalidOperationException($"{type.Name} has two table messages named {method.Name}");
                // The walk starts at the most derived type, so TryAdd keeps its override.
                _methods.TryAdd(method.Name, TableMessageMethod.Create(method));
            }
    }

    /// <summary>
    /// A constructor that throws caches nothing: each later lookup fails again, and TableNetwork
    /// logs it and drops the message.
    /// </summary>
    public static TableMessageRegistry For(Type type) => ByType.GetOrAdd(type, t => new TableMessageRegistry(t));

    public TableMessageMethod? Find(string name) => _methods.GetValueOrDefault(name);

    public IEnumerable<string> Names => _methods.Keys;
}
