using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The load benchmark: rooms of four players on loopback, each player sending table messages through the
/// server to all at a rate, against the room server and, in the same run, the bare fan-out floor and,
/// with `--cluster SILOS` (or `1,2`), the room service as a cluster of that many silos and two gateways, each a
/// process (`--kill-silo` kills one silo half way). Prints the round trip of every counted message (raw
/// percentiles, nothing dropped), the messages per second, the server's CPU per message, its collections,
/// its memory per idle connection, and in how many rooms all four players saw one order. The players run
/// in processes of their own, a share of rooms each, and the single server's rooms may be spread over
/// several processes when one may not hold enough descriptors for them all. Bounded: at most 10,000
/// rooms and two minutes a round.
/// </summary>
static class LoadCommand
{
    public const string NAME = "load";

    const int PLAYERS = 4;
    const int MAX_ROOMS = 10_000;
    const int MAX_SECONDS = 120;
    const int MAX_SERVERS = 8;
    const int ROOMS_PER_SHARE = 2_500;

    /// <summary>
    /// Rooms entered on each server (or on the cluster) before its memory is first read, so that code
    /// compiled for the first connections is not counted as theirs.
    /// </summary>
    const int WARM_ROOMS_PER_SERVER = 8;

    /// <summary>What a server process holds beyond its connections: the runtime's own files, the listener, the pipes to this command.</summary>
    const int SERVER_BASE_DESCRIPTORS = 200;

    /// <summary>The first of the cluster's ports unless `--ports` names another.</summary>
    const int CLUSTER_FIRST_PORT = 48600;

    /// <summary>What one run measures; <see cref="Silos"/> lists the cluster sizes run beside the single server, none by default.</summary>
    internal sealed record Options(int Rooms, double Rate, int Seconds, int Rounds = 1, int Servers = 1, bool KillSilo = false,
        int ClusterPorts = CLUSTER_FIRST_PORT)
    {
        public int[] Silos { get; init; } = [];
    }

    /// <summary>
    /// One round's figures as printed, and its p99 round trip in milliseconds; in a round with an
    /// attacker, also the p99 of the messages sent while it attacked and of those sent between its attacks.
    /// </summary>
    internal sealed record Round(string Figures, double P99Ms, double AttackedP99Ms = double.NaN, double BesideP99Ms = double.NaN)
    {
        public override string ToString() => Figures;
    }

    public static int Run(string[] args)
    {
        if (ParseOptions(args) is not { } options)
        {
            Console.Error.WriteLine($"usage: {NAME} [--rooms N (1..{MAX_ROOMS}, 100)] [--rate MESSAGES_PER_SECOND_PER_PLAYER (10)] " +
                                    $"[--seconds S (1..{MAX_SECONDS}, 10)] [--rounds R (1)] [--servers PROCESSES (1..{MAX_SERVERS}, 1)] " +
                                    "[--cluster SILOS (1..3, or several: 1,2)] [--kill-silo] " +
                                    $"[--ports FIRST (the cluster's {ClusterTarget.PORTS} ports from FIRST, {CLUSTER_FIRST_PORT})]");
            return 2;
        }
        var descriptors = RaiseDescriptorLimit();
        var needed = MostConnectionsInOneProcess(options) + SERVER_BASE_DESCRIPTORS;
        if (needed > descriptors)
        {
            Console.Error.WriteLine($"{NAME}: {options.Rooms} rooms on {options.Servers} server process(es) need about {needed} descriptors " +
                                    $"in one, beyond the {descriptors} a process may have here; raise the hard limit or add --servers");
            return 2;
        }
        Console.WriteLine($"load: {options.Rooms} rooms of {PLAYERS}, {options.Rate} messages/s per player, {options.Seconds} s, " +
                          $"{options.Servers} server process(es), {Environment.ProcessorCount} cores, " +
                          $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        var servers = Math.Min(options.Servers, options.Rooms);
        for (var round = 1; round <= options.Rounds; round++)
        {
            foreach (var kind in new[] { LoadServerProcess.FLOOR, LoadServerProcess.RELAY })
                using (var target = new ServerTarget(kind, servers))
                    Console.WriteLine($"round {round} {kind,-7} " + RunOnce(target, options));
            foreach (var silos in options.Silos)
                using (var cluster = new ClusterTarget(silos, options.KillSilo, options.ClusterPorts))
                    Console.WriteLine($"round {round} cluster ({silos} silos, {ClusterTarget.GATEWAYS} gateways, {cluster.Clustering} clustering) " +
                                      RunOnce(cluster, options));
        }
        return 0;
    }

    static Options? ParseOptions(string[] args)
    {
        var options = new Options(100, 10, 10);
        var rest = args.Where(a => a != "--kill-silo").ToArray();
        if (rest.Length < args.Length) options = options with { KillSilo = true };
        args = rest;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--rooms" when int.TryParse(value, out var rooms) && rooms is >= 1 and <= MAX_ROOMS => options with { Rooms = rooms },
                "--rate" when double.TryParse(value, CultureInfo.InvariantCulture, out var rate) && rate is > 0 and <= 1000 => options with { Rate = rate },
                "--seconds" when int.TryParse(value, out var seconds) && seconds is >= 1 and <= MAX_SECONDS => options with { Seconds = seconds },
                "--rounds" when int.TryParse(value, out var rounds) && rounds is >= 1 and <= 10 => options with { Rounds = rounds },
                "--servers" when int.TryParse(value, out var servers) && servers is >= 1 and <= MAX_SERVERS => options with { Servers = servers },
                "--cluster" when ParseSilos(value) is { } silos => options with { Silos = silos },
                "--ports" when int.TryParse(value, out var port) && port is >= 1024 and <= 65536 - ClusterTarget.PORTS =>
                    options with { ClusterPorts = port },
                _ => null,
            };
            if (options == null) return null;
        }
        return args.Length % 2 == 0 && (options.Silos.Length > 0 || !options.KillSilo) ? options : null;
    }

    /// <summary>One cluster size, or several to run one after another in each round ("1,2").</summary>
    static int[]? ParseSilos(string value)
    {
        var counts = value.Split(',').Select(part => int.TryParse(part, out var silos) && silos is >= 1 and <= 3 ? silos : 0).ToArray();
        return counts.All(silos => silos > 0) ? counts : null;
    }

    /// <summary>The connections of the busiest process: a single server's share of the rooms, or a cluster gateway's share of the players.</summary>
    static int MostConnectionsInOneProcess(Options options)
    {
        var perServer = (options.Rooms + options.Servers - 1) / options.Servers * PLAYERS;
        var perGateway = options.Silos.Length > 0 ? (options.Rooms * PLAYERS + ClusterTarget.GATEWAYS - 1) / ClusterTarget.GATEWAYS : 0;
        return Math.Max(perServer, perGateway);
    }

    /// <summary>
    /// Runs the load once against the target; with <paramref name="attack"/>, an attacker of that kind
    /// (<see cref="AttackerProcess"/>) runs against the same target in every other sixth of the counted
    /// seconds, so that the messages sent beside it and those sent between its attacks meet the same
    /// machine, however the machine's other work comes and goes.
    /// </summary>
    internal static Round RunOnce(ILoadTarget target, Options options, string? attack = null)
    {
        var shares = StartShares(target, options);
        try
        {
            var warmRooms = Math.Min(WARM_ROOMS_PER_SERVER * target.Endpoints.Groups.Length, options.Rooms / 2);
            shares[0].Process.Tell($"enter {warmRooms}");
            shares[0].Process.ReadAnswer("entered");
            var before = target.MeasureMemory();
            foreach (var share in shares) share.Process.Tell($"enter {share.Rooms}");
            foreach (var share in shares) share.Process.ReadAnswer("entered");
            Thread.Sleep(500);
            var measured = (options.Rooms - warmRooms) * PLAYERS;
            var perConnection = target.MeasureMemory() - before;

            var started = Stopwatch.GetTimestamp();
            foreach (var share in shares) share.Process.Tell("go");
            // The target's CPU is read over the counted seconds and the drain, as the shares count their round trips.
            SleepUntil(started, LoadClientProcess.WarmUp);
            var cpuBefore = target.CpuSeconds();
            var collectionsBefore = target.MeasureCollections();
            var counted = TimeSpan.FromSeconds(options.Seconds);
            var attacks = new List<(long From, long To, string Report)>();
            if (attack != null)
            {
                var sixth = Math.Max(1, options.Seconds / 6);
                for (var slot = 1; slot < 6; slot += 2)
                {
                    SleepUntil(started, LoadClientProcess.WarmUp + TimeSpan.FromSeconds(sixth * slot));
                    using var attacker = SelfProcess.Start([AttackerProcess.NAME, attack, target.Endpoints.Of(0, 0),
                        sixth.ToString(CultureInfo.InvariantCulture)]);
                    // The attacker answers as soon as its time is up: its attack is the sixth before the answer, its start-up aside.
                    var report = attacker.ReadAnswer("attacked ");
                    var to = Stopwatch.GetTimestamp();
                    attacks.Add((to - sixth * Stopwatch.Frequency, to, report));
                }
            }
            bool Attacked(RoundTrip trip) => attacks.Any(a => trip.SentAt >= a.From && trip.SentAt < a.To);
            SleepUntil(started, LoadClientProcess.WarmUp + counted / 2);
            var midwayAt = Stopwatch.GetTimestamp();
            var failure = target.Midway();
            SleepUntil(started, LoadClientProcess.WarmUp + counted + LoadClientProcess.Drain);
            var cpu = target.CpuSeconds() - cpuBefore;
            var collections = target.MeasureCollections() - collectionsBefore;
            var result = shares.Select(s => ShareResult.Parse(s.Process.ReadAnswer("done "))).Aggregate((a, b) => a + b);
            var trips = shares.SelectMany(s => ReadTrips(s.TimesFile)).ToArray();
            var times = Sorted(trips);
            // Fewer sent than the rate asks for means the load's own senders fell behind: the figures are then the machine's, not the server's.
            var intended = (long)(options.Rooms * PLAYERS * options.Rate * options.Seconds);
            var attacked = attack != null ? $" [attacker {attack}: {string.Join("; ", attacks.Select(a => a.Report))}]" : "";
            return new Round($"messages {result.Sent} of {intended} lost {result.Sent - times.Length} ({result.Sent / (double)options.Seconds:0} in/s, " +
                   $"{times.Length * (double)PLAYERS / options.Seconds:0} out/s) " +
                   $"p50 {Percentile(times, 0.50)} p99 {Percentile(times, 0.99)} p999 {Percentile(times, 0.999)} max {Percentile(times, 1)} ms, " +
                   $"server cpu {cpu * 1e6 / Math.Max(1, result.Sent):0.0} us/message ({cpu / (options.Seconds + LoadClientProcess.Drain.TotalSeconds):0.00} cores), " +
                   $"{collections.Count} collections ({collections.Gen1} of gen1, {collections.Full} full) pausing {collections.PausedMs:0} ms, " +
                   $"the longest {collections.LongestMs:0.0} ms, {collections.Allocated / (double)Math.Max(1, result.Sent):0} bytes allocated per message, " +
                   $"memory {perConnection.Resident / 1024.0 / measured:0.0} KB/connection " +
                   $"({perConnection.Managed / 1024.0 / measured:0.0} KB managed, {perConnection.Committed / 1024.0 / measured:0.0} KB heap committed)" +
                   (target.IsRelay ? ", " + Orders(result, options.Rooms, midwayAt) : "") +
                   (failure != null ? $" [{failure}]" : "") + attacked,
                PercentileMs(times, 0.99),
                attack != null ? PercentileMs(Sorted(trips.Where(Attacked)), 0.99) : double.NaN,
                attack != null ? PercentileMs(Sorted(trips.Where(t => !Attacked(t))), 0.99) : double.NaN);
        }
        finally
        {
            foreach (var share in shares)
            {
                share.Process.Dispose();
                File.Delete(share.TimesFile);
            }
        }
    }

    static void SleepUntil(long started, TimeSpan after)
    {
        var left = after - Stopwatch.GetElapsedTime(started);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>
    /// The rooms whose four players saw one order, and those the server disconnected (a failed node's),
    /// with how long after the failure the first and the last of their players were told.
    /// </summary>
    static string Orders(ShareResult result, int rooms, long midwayAt) =>
        $"one order in {result.RoomsInOneOrder} of {rooms - result.RoomsTold} rooms, {result.RoomsTold} rooms told their node failed" +
        (result.RoomsTold > 0
            ? $" (the first {result.FirstToldAfter(midwayAt).TotalSeconds:0.0} s after, the last {result.LastToldAfter(midwayAt).TotalSeconds:0.0} s after)"
            : "");

    sealed record ShareHandle(SelfProcess Process, int Rooms, string TimesFile);

    /// <summary>One process per share of rooms, each from a loopback address of its own.</summary>
    static ShareHandle[] StartShares(ILoadTarget target, Options options) =>
        Enumerable.Range(0, (options.Rooms + ROOMS_PER_SHARE - 1) / ROOMS_PER_SHARE).Select(i =>
        {
            var first = i * ROOMS_PER_SHARE;
            var rooms = Math.Min(ROOMS_PER_SHARE, options.Rooms - first);
            var kind = target.IsRelay ? LoadServerProcess.RELAY : LoadServerProcess.FLOOR;
            var share = new LoadClientProcess.Share(kind, target.Endpoints, first, rooms, options.Rate, options.Seconds,
                new IPAddress([127, 0, 1, (byte)(i + 1)]), Path.GetTempFileName());
            return new ShareHandle(SelfProcess.Start([LoadClientProcess.NAME, .. share.ToArguments()]), rooms, share.TimesFile);
        }).ToArray();

    static List<RoundTrip> ReadTrips(string path)
    {
        var trips = new List<RoundTrip>();
        using var reader = new BinaryReader(File.OpenRead(path));
        while (reader.BaseStream.Position < reader.BaseStream.Length)
            trips.Add(new RoundTrip(reader.ReadInt64(), reader.ReadInt32()));
        return trips;
    }

    static int[] Sorted(IEnumerable<RoundTrip> trips)
    {
        var times = trips.Select(t => t.Microseconds).ToArray();
        Array.Sort(times);
        return times;
    }

    /// <summary>The percentile of all round trips by nearest rank, in milliseconds.</summary>
    static string Percentile(int[] sortedMicroseconds, double fraction) =>
        sortedMicroseconds.Length == 0 ? "-" : PercentileMs(sortedMicroseconds, fraction).ToString("0.00", CultureInfo.InvariantCulture);

    static double PercentileMs(int[] sortedMicroseconds, double fraction)
    {
        if (sortedMicroseconds.Length == 0) return double.NaN;
        var index = Math.Clamp((int)Math.Ceiling(fraction * sortedMicroseconds.Length) - 1, 0, sortedMicroseconds.Length - 1);
        return sortedMicroseconds[index] / 1000.0;
    }

    /// <summary>Every connection is a descriptor at both ends: the soft limit goes up to the hard one, which the server process inherits.</summary>
    internal static int RaiseDescriptorLimit()
    {
        const int RLIMIT_NOFILE = 7;
        if (!OperatingSystem.IsLinux() || GetRLimit(RLIMIT_NOFILE, out var limit) != 0) return int.MaxValue;
        limit.Current = limit.Max;
        SetRLimit(RLIMIT_NOFILE, ref limit);
        Console.WriteLine($"descriptors: {limit.Current} per process");
        return (int)Math.Min(limit.Current, int.MaxValue);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    static extern int GetRLimit(int resource, out RLimit limit);

    [DllImport("libc", EntryPoint = "setrlimit")]
    static extern int SetRLimit(int resource, ref RLimit limit);
}
