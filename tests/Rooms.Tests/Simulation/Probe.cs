using System.Numerics;
using MahjongTable.Game.Network;

namespace MahjongTable.Rooms.Tests.Simulation;

/// <summary>A networked behaviour that writes down every table message it handles.</summary>
public sealed class Probe : NetworkedBehaviour
{
    public List<string> Heard { get; } = new();

    [TableMessage]
    public void Note(string text, int number) => Heard.Add($"{text} {number} from {CurrentMessage.SenderActor} at {CurrentMessage.ServerTimestamp}");

    [TableMessage]
    void Place(Vector3 where, float angle) => Heard.Add($"place {where.X:0.##} {angle:0.##}");

    [TableMessage]
    public void Swap(int a, int b = -1) => Heard.Add($"swap {a} {b}");

    [TableMessage]
    public void Fail() => throw new InvalidOperationException("the handler broke");

    /// <summary>Not a table message: the network cannot reach it.</summary>
    public void Secret() => Heard.Add("secret");
}
