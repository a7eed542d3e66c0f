using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Client;

/// <summary>How a client keeps its connection: pings, silence it tolerates, and background keep-alive.</summary>
public sealed class RoomClientSettings
{
    /// <summary>A ping goes out when nothing was sent for this long; it also keeps the server clock in step.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Silence from the server after which the client counts the connection as lost.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long pings go on while the device does not service the connection (the app in the background).</summary>
    public TimeSpan BackgroundKeepAlive { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The longest frame the client sends or accepts.</summary>
    public int MaxFrameBytes { get; set; } = MessageCodec.MAX_FRAME_BYTES;
}
