using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>A server link that keeps what the host sends, for driving the host directly without a transport.</summary>
public sealed class RecordingLink : IServerLink
{
    readonly List<IServerMessage> _received = new();

    public bool IsClosed { get; private set; }

    public IReadOnlyList<IServerMessage> Received
    {
        get { lock (_received) return _received.ToList(); }
    }

    public void Send(byte[] frame)
    {
        Assert.True(MessageCodec.TryDecodeServer(frame, out var message, out var error), error);
        lock (_received) _received.Add(message);
    }

    public void Close() => IsClosed = true;

    /// <summary>A session on the host that has said hello over a new recording link.</summary>
    public static (HostSession Session, RecordingLink Link) Connect(RoomHost host, string nickname, string address = "")
    {
        var link = new RecordingLink();
        var session = host.Accept(link, address);
        session.Receive(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, nickname)));
        return (session, link);
    }
}
