using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>A client broke a rule of the protocol or a bound of the server; it is disconnected with the cause.</summary>
public sealed class ProtocolViolation(DisconnectCause cause, string reason) : Exception(reason)
{
    public DisconnectCause Cause { get; } = cause;
}
