using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// A hostile client in a process of its own, run beside the honest load for a given time, in rooms of
/// its own and on cores other than the load's; it answers "attacked" with what it did once the time is up:
/// - "text": connects, greets and sends a text frame, fifty times a second, one connection after another;
/// - "filler": opens a room and creates small objects as fast as its socket takes them until the server
///   cuts it off at its share of the cache, then does it again;
/// - "flooder": in a room with two readers of its own, sends calls to all through the server as fast as
///   the message and byte rates allow, for the whole time.
/// It connects from the machine's own network address where it has one, as an attacker on another
/// machine would: the server trusts a peer on loopback as a proxy that names its clients in the request.
/// </summary>
static class AttackerProcess
{
    public const string NAME = "load-attacker";
    public static readonly string[] Kinds = ["text", "filler", "flooder"];

    const int TEXT_FRAMES_PER_SECOND = 50;
    const int FILLER_OBJECTS = 5000;
    // Under the server's default rates: 1,000 messages and 64 KB a second.
    const int FLOOD_CALLS_PER_SECOND = 900;
    const int FLOOD_CALL_BYTES = 48;

    static readonly IPAddress Source = NetworkAddress() ?? IPAddress.Loopback;
    static readonly LoadConnector Connector = new(Source);

    public static int Run(string[] args)
    {
        var (kind, endpoint, seconds) = (args[0], args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        MoveToOtherCores();
        using var over = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var done = kind switch
        {
            "text" => TextFramesAsync(endpoint, over.Token),
            "filler" => FillAsync(endpoint, over.Token),
            "flooder" => FloodAsync(endpoint, over.Token),
            _ => throw new ArgumentException($"no attack {kind}"),
        };
        Console.WriteLine($"attacked from {Source}: " + done.GetAwaiter().GetResult());
        return 0;
    }

    /// <summary>
    /// Leaves the cores the load is pinned to for the machine's others, if there are any: an attacker on
    /// a machine of its own costs the server its requests, not the cores it runs on.
    /// </summary>
    static void MoveToOtherCores()
    {
        if (!OperatingSystem.IsLinux()) return;
        long online = 0;
        foreach (var range in File.ReadAllText("/sys/devices/system/cpu/online").Trim().Split(','))
        {
            var ends = range.Split('-').Select(e => int.Parse(e, CultureInfo.InvariantCulture)).ToArray();
            for (var core = ends[0]; core <= ends[^1] && core < 64; core++) online |= 1L << core;
        }
        var self = Process.GetCurrentProcess();
        var others = online & ~(long)self.ProcessorAffinity;
        if (others != 0) self.ProcessorAffinity = (nint)others;
    }

    static async Task<string> TextFramesAsync(string endpoint, CancellationToken over)
    {
        var (tries, sent, refused) = (0, 0, 0);
        var pace = Stopwatch.StartNew();
        while (!over.IsCancellationRequested)
        {
            tries++;
            if (await TryConnectAsync(endpoint) is { } socket)
                using (socket)
                {
                    await SendAsync(socket, new Hello(ProtocolVersion.CURRENT, "text"));
                    await socket.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
                    sent++;
                    if (await CauseAsync(socket) == DisconnectCause.MalformedMessage) refused++;
                }
            var due = TimeSpan.FromSeconds(tries / (double)TEXT_FRAMES_PER_SECOND) - pace.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due, CancellationToken.None);
        }
        return $"{sent} text frames, {refused} refused as malformed, {tries - sent} connections turned away";
    }

    static async Task<string> FillAsync(string endpoint, CancellationToken over)
    {
        var (cut, turnedAway) = (0, 0);
        for (var round = 0; !over.IsCancellationRequested; round++)
        {
            using var socket = await TryConnectAsync(endpoint);
            if (socket == null)
            {
                turnedAway++;
                continue;
            }
            await SendAsync(socket, new Hello(ProtocolVersion.CURRENT, "filler"));
            await SendAsync(socket, new CreateRoom($"Room {900_000 + round}", new RoomOptions(4, 10_000_000, false), new Dictionary<string, object?>()));
            var reading = CauseAsync(socket);
            try
            {
                for (var i = 0; i < FILLER_OBJECTS && !reading.IsCompleted; i++)
                    await SendAsync(socket, new Instantiate(ViewIds.First(1) + i, "Mahjong11", Vector3.Zero, Quaternion.Identity, [i]));
            }
            catch (WebSocketException)
            {
                // Cut off while sending.
            }
            if (await reading == DisconnectCause.LimitExceeded) cut++;
        }
        return $"cut off {cut} times at its share of the cache, {turnedAway} connections turned away";
    }

    static async Task<string> FloodAsync(string endpoint, CancellationToken over)
    {
        const string room = "Room 990000";
        using var flooder = await ConnectAsync(endpoint);
        await SendAsync(flooder, new Hello(ProtocolVersion.CURRENT, "flooder"));
        await SendAsync(flooder, new CreateRoom(room, new RoomOptions(4, 0, false), new Dictionary<string, object?>()));
        var readers = new List<ClientWebSocket>();
        for (var r = 0; r < 2; r++)
        {
            var reader = await ConnectAsync(endpoint);
            await SendAsync(reader, new Hello(ProtocolVersion.CURRENT, "reader"));
            await SendAsync(reader, new JoinRoom(room, new Dictionary<string, object?>(), 0, []));
            readers.Add(reader);
        }
        var reading = readers.Append(flooder).Select(CauseAsync).ToArray();
        var padding = new string('x', FLOOD_CALL_BYTES);
        var sent = 0;
        var pace = Stopwatch.StartNew();
        try
        {
            while (!over.IsCancellationRequested && !reading.Any(r => r.IsCompleted))
            {
                await SendAsync(flooder, new Call(1, "Flood", CallTarget.AllViaServer, [sent, padding]));
                sent++;
                var due = TimeSpan.FromSeconds(sent / (double)FLOOD_CALLS_PER_SECOND) - pace.Elapsed;
                if (due > TimeSpan.FromMilliseconds(1)) await Task.Delay(due, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
            // Cut off while sending.
        }
        var cut = reading.Count(r => r.IsCompleted);
        foreach (var reader in readers) reader.Dispose();
        return $"{sent} calls in {pace.Elapsed.TotalSeconds:0.0} s, {cut} of its 3 connections cut";
    }

    static async Task<ClientWebSocket> ConnectAsync(string endpoint) =>
        await TryConnectAsync(endpoint) ?? throw new InvalidOperationException("the attacker was turned away before it attacked");

    /// <summary>A connection, or null when the server turns the address away, at its connection or at the upgrade.</summary>
    static async Task<ClientWebSocket?> TryConnectAsync(string endpoint)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        try
        {
            await socket.ConnectAsync(new Uri(endpoint), Connector.Invoker, CancellationToken.None);
            return socket;
        }
        catch (WebSocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>The first IPv4 address of an interface that is up and not loopback; the server on loopback answers it too.</summary>
    static IPAddress? NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(face => face.OperationalStatus == OperationalStatus.Up && face.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(face => face.GetIPProperties().UnicastAddresses)
            .Select(unicast => unicast.Address)
            .FirstOrDefault(address => address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address));

    static Task SendAsync(ClientWebSocket socket, IClientMessage message) =>
        socket.SendAsync(MessageCodec.Encode(message), WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>Reads until the server closes; the cause it gave, if any.</summary>
    static async Task<DisconnectCause?> CauseAsync(ClientWebSocket socket)
    {
        var buffer = new ArrayBufferWriter<byte>();
        DisconnectCause? cause = null;
        try
        {
            while (await WebSocketFrames.ReadAsync(socket, buffer, 1 << 20, CancellationToken.None) == WebSocketFrames.ReadResult.Frame)
                if (MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _) && message is Disconnecting told)
                    cause = told.Cause;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            // The connection was cut or closed here.
        }
        return cause;
    }
}
