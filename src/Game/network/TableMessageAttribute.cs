namespace MahjongTable.Game.Network;

/// <summary>
/// Marks a method of a networked behaviour that other devices may call by name. No other method can
/// be reached from the network.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class TableMessageAttribute : Attribute
{
    /// <summary>The message is taken from a sender behind the reset fence (<see cref="TableNetwork.RaiseResetFence"/>): it is about the reset itself, not the table before it.</summary>
    public bool PassesResetFence { get; set; }
}
