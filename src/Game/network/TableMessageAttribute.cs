namespace MahjongTable.Game.Network;

/// <summary>
/// Marks a method of a networked behaviour that other devices may call by name. No other method can
/// be reached from the network.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class TableMessageAttribute : Attribute;
