using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>A player of a room on the server: active while a session is attached, else inactive until its deadline.</summary>
sealed class Member(int actor, string nickname, Dictionary<string, object?> properties)
{
    public int Actor { get; } = actor;
    public string Nickname { get; set; } = nickname;
    public Dictionary<string, object?> Properties { get; private set; } = properties;
    public HostSession? Session { get; set; }
    public byte[] Token { get; set; } = [];

    /// <summary>Server time in milliseconds at which an inactive player loses the seat.</summary>
    public long InactiveUntilMs { get; set; }

    public bool IsActive => Session != null;

    /// <summary>A player who joins again states its properties afresh.</summary>
    public void ReplaceProperties(Dictionary<string, object?> properties) => Properties = properties;

    public PlayerState ToState() => new(Actor, Nickname, IsActive, new Dictionary<string, object?>(Properties));
}
