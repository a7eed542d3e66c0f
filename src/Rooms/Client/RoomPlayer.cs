namespace MahjongTable.Rooms.Client;

/// <summary>A player of the room the client is in, as the client knows it.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actor, string nickname, bool isActive, bool isLocal, Dictionary<string, object?> properties)
    {
        Actor = actor;
        Nickname = nickname;
        IsActive = isActive;
        IsLocal = isLocal;
        MutableProperties = properties;
    }

    public int Actor { get; }
    public string Nickname { get; internal set; }

    /// <summary>False while the player has dropped out and may still rejoin.</summary>
    public bool IsActive { get; internal set; }

    public bool IsLocal { get; }
    public bool IsMaster { get; internal set; }

    public IReadOnlyDictionary<string, object?> Properties => MutableProperties;

    internal Dictionary<string, object?> MutableProperties { get; }

    /// <summary>Merges changes in; a null value removes its key.</summary>
    internal void Apply(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
            if (value == null) MutableProperties.Remove(key);
            else MutableProperties[key] = value;
    }

    public override string ToString() => $"#{Actor} {Nickname}";
}
