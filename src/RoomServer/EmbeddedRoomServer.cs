using System.Net;
using System.Net.Sockets;
using MahjongTable.Rooms.Client;

namespace MahjongTable.RoomServer;

/// <summary>
/// The room server that the desktop apps of one machine share when no other server is configured. It
/// runs as a process of its own (<see cref="RoomServerProcess"/>), so the app that started it may end
/// while the others play on: every app, the starter too, connects to it at its port and asks its /health
/// every few seconds while it runs, and the server ends by itself once nobody has used it for a while.
/// A port held by something else (another program, another version of this app) is passed over for the
/// next one, and said; the apps of one machine try the same ports in the same order, so they still meet.
/// </summary>
public sealed class EmbeddedRoomServer : IAsyncDisposable
{
    public const int DEFAULT_PORT = 47400;

    /// <summary>How many ports, from the asked one up, are tried before giving up.</summary>
    public const int PORTS_TRIED = 10;

    /// <summary>How long the server stays up once no app and no player has been connected.</summary>
    public static readonly TimeSpan DefaultIdleExit = TimeSpan.FromSeconds(15);

    static readonly TimeSpan LongestLeaseInterval = TimeSpan.FromSeconds(3);
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    static readonly TimeSpan StartPoll = TimeSpan.FromMilliseconds(100);

    readonly string _bindHost;
    readonly string _localHost;
    readonly TimeSpan _idleExit;
    readonly Action<string> _say;
    readonly RoomServerCommand _program;
    readonly HealthProbe _probe = new();
    readonly CancellationTokenSource _stop = new();
    RoomServerProcess? _process;
    Task _lease = Task.CompletedTask;

    EmbeddedRoomServer(string bindHost, string localHost, TimeSpan idleExit, Action<string> say, RoomServerCommand program)
    {
        _program = program;
        _bindHost = bindHost;
        _localHost = localHost;
        _idleExit = idleExit;
        _say = say;
    }

    /// <summary>The port the server answers at: the asked one, or a later one when that was held by something else.</summary>
    public int Port { get; private set; }

    /// <summary>The ws:// address of the room endpoint for clients on this machine.</summary>
    public string Endpoint => $"ws://{_localHost}:{Port}{RegionTable.ROOMS_PATH}";

    /// <summary>Whether this app started the server (rather than finding one already running).</summary>
    public bool IsStartedHere { get; private set; }

    /// <summary>A region table that sends every region to this server.</summary>
    public RegionTable Regions => RegionTable.AllAt(Endpoint);

    /// <summary>
    /// Uses the room server already at the port, or starts one; a port held by something else is passed
    /// over for the next. <paramref name="listenAddress"/> is the IP address to bind (null for 127.0.0.1;
    /// "0.0.0.0" or "::" for every interface). <paramref name="say"/> hears what the player should know
    /// (a port passed over) and the server's own output while this app runs. <paramref name="program"/> is
    /// what serves (the standalone server program beside this one when none is given). Fails with
    /// <see cref="RoomServerStartException"/>, with one line that says why, when no server can be had.
    /// </summary>
    public static async Task<EmbeddedRoomServer> StartOrFindAsync(int port = DEFAULT_PORT, string? listenAddress = null,
        Action<string>? say = null, TimeSpan? idleExit = null, RoomServerCommand? program = null, CancellationToken cancel = default)
    {
        var bind = BindAddress(listenAddress);
        var server = new EmbeddedRoomServer(UrlHost(bind), UrlHost(LocalAddress(bind)), idleExit ?? DefaultIdleExit, say ?? (_ => { }),
            program ?? RoomServerCommand.Standalone);
        try
        {
            await server.FindOrStartAsync(port, cancel).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        server._lease = server.KeepLeaseAsync();
        return server;
    }

    /// <summary>
    /// The address the server binds: 127.0.0.1, or the listen address once it is known to be one of this
    /// machine's, for the server could never bind another. Throws <see cref="RoomServerStartException"/>.
    /// </summary>
    public static IPAddress BindAddress(string? listenAddress)
    {
        if (listenAddress == null) return IPAddress.Loopback;
        if (!IPAddress.TryParse(listenAddress, out var address))
            throw new RoomServerStartException($"the room server cannot listen at '{listenAddress}': it is not an IP address");
        using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, 0));
        }
        catch (SocketException e)
        {
            throw new RoomServerStartException($"the room server cannot listen at {address}: {e.Message}");
        }
        return address;
    }

    /// <summary>The room endpoint at the port for clients on this machine, for a server bound to the address.</summary>
    public static string EndpointAt(IPAddress bind, int port) => $"ws://{UrlHost(LocalAddress(bind))}:{port}{RegionTable.ROOMS_PATH}";

    async Task FindOrStartAsync(int firstPort, CancellationToken cancel)
    {
        var passedOver = new List<string>();
        var lastPort = Math.Min(firstPort + PORTS_TRIED - 1, IPEndPoint.MaxPort);
        for (var port = firstPort; port <= lastPort; port++)
        {
            cancel.ThrowIfCancellationRequested();
            var holder = await _probe.ProbeAsync(_localHost, port).ConfigureAwait(false);
            if (holder == PortHolder.Nobody) holder = await StartAtAsync(port, cancel).ConfigureAwait(false);
            if (holder == PortHolder.ThisService)
            {
                Port = port;
                if (passedOver.Count > 0) _say($"{string.Join("; ", passedOver)}: the room server runs on port {port}");
                return;
            }
            passedOver.Add(holder == PortHolder.OtherVersion
                ? $"port {port} serves another version of the room server"
                : $"port {port} is held by another program");
        }
        throw new RoomServerStartException($"the room server cannot be started: ports {firstPort} to {lastPort} are held by other programs " +
                                           "(choose another with --port)");
    }

    /// <summary>Starts the server at a port that nobody held, and says what holds the port once it has come up or ended.</summary>
    async Task<PortHolder> StartAtAsync(int port, CancellationToken cancel)
    {
        var process = RoomServerProcess.Start(_program, _bindHost, port, _idleExit);
        try
        {
            return await AwaitStartAsync(process, port, cancel).ConfigureAwait(false);
        }
        catch
        {
            if (_process != process) process.Dispose();
            throw;
        }
    }

    async Task<PortHolder> AwaitStartAsync(RoomServerProcess process, int port, CancellationToken cancel)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (true)
        {
            var holder = await _probe.ProbeAsync(_localHost, port).ConfigureAwait(false);
            if (holder == PortHolder.ThisService && !process.HasExited)
            {
                _process?.Dispose();
                _process = process;
                IsStartedHere = true;
                process.HandOutputTo(_say);
                return holder;
            }
            if (process.HasExited)
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                // Another app may have started its server at this port just before ours.
                holder = await _probe.ProbeAsync(_localHost, port).ConfigureAwait(false);
                if (holder == PortHolder.Nobody) throw new RoomServerStartException($"the room server cannot be started: {process.LastLine}");
                process.Dispose();
                return holder;
            }
            if (TimeProvider.System.GetElapsedTime(started) > StartTimeout)
            {
                process.Kill();
                throw new RoomServerStartException($"the room server did not answer at port {port} within {StartTimeout.TotalSeconds:F0} s");
            }
            await Task.Delay(StartPoll, cancel).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Asks /health now and then, which keeps the server up while this app runs, and starts it again
    /// should it have ended. A server that cannot be started again is said once, and left.
    /// </summary>
    async Task KeepLeaseAsync()
    {
        var interval = _idleExit / 3 < LongestLeaseInterval ? _idleExit / 3 : LongestLeaseInterval;
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                if (await _probe.ProbeAsync(_localHost, Port).ConfigureAwait(false) != PortHolder.Nobody) continue;
                _say($"the room server at port {Port} has ended; starting it again");
                try
                {
                    await StartAtAsync(Port, _stop.Token).ConfigureAwait(false);
                }
                catch (RoomServerStartException e)
                {
                    _say(e.Message);
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // This app is ending.
        }
    }

    /// <summary>Stops asking and lets go of the server process, which runs on while others use it.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _lease.ConfigureAwait(false);
        _process?.Dispose();
        _probe.Dispose();
        _stop.Dispose();
    }

    /// <summary>Where this machine reaches a server bound to the address: a server on every interface answers on loopback too.</summary>
    static IPAddress LocalAddress(IPAddress bind) => bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any) ? IPAddress.Loopback : bind;

    static string UrlHost(IPAddress address) => address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
}

/// <summary>No room server can be had; the message says why in one line.</summary>
public sealed class RoomServerStartException(string message) : Exception(message);
