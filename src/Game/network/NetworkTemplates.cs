using MahjongTable.Engine;

namespace MahjongTable.Game.Network;

/// <summary>
/// The named templates that networked objects are created from: a function that builds the object with
/// its networked behaviour. Every device registers the same names, so an object made on one device can
/// be made on all.
/// </summary>
public sealed class NetworkTemplates
{
    readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<GameObject> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    internal Func<GameObject>? Find(string name) => _builders.GetValueOrDefault(name);
}
