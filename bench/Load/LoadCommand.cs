using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The load benchmark: rooms of four players on loopback, each player sending table messages through the
/// server to all at a rate, against the room server and, in the same run, the bare fan-out floor and,
/// with `--cluster SILOS`, the room service as a cluster of that many silos and two gateways, each a
/// process (`--kill-silo` kills one silo half way). Prints the round trip of every counted message (raw
/// percentiles, nothing dropped), the messages per second, the server's CPU per message, its memory per
/// idle connection, and in how many rooms all four players saw one order. Bounded: at most 10,000 rooms
/// and two minutes a round.
/// </summary>
static class LoadCommand
{
    public const string NAME = "load";

    const int PLAYERS = 4;
    const int MAX_ROOMS = 10_000;
    const int MAX_SECONDS = 120;
    const int ENTERING_AT_ONCE = 64;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    sealed record Options(int Rooms, double Rate, int Seconds, int Rounds, int Silos, bool KillSilo);

    public static int Run(string[] args)
    {
        if (ParseOptions(args) is not { } options)
        {
            Console.Error.WriteLine($"usage: {NAME} [--rooms N (1..{MAX_ROOMS}, 100)] [--rate MESSAGES_PER_SECOND_PER_PLAYER (10)] " +
                                    $"[--seconds S (1..{MAX_SECONDS}, 10)] [--rounds R (1)] [--cluster SILOS (2..3)] [--kill-silo]");
            return 2;
        }
        RaiseDescriptorLimit();
        Console.WriteLine($"load: {options.Rooms} rooms of {PLAYERS}, {options.Rate} messages/s per player, {options.Seconds} s, " +
                          $"{Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        for (var round = 1; round <= options.Rounds; round++)
        {
            foreach (var kind in new[] { LoadServerProcess.FLOOR, LoadServerProcess.RELAY })
                using (var server = new ServerTarget(kind))
                    Console.WriteLine($"round {round} {kind,-7} " + RunOnce(server, options).GetAwaiter().GetResult());
            if (options.Silos == 0) continue;
            using var cluster = new ClusterTarget(options.Silos, options.KillSilo);
            Console.WriteLine($"round {round} cluster ({options.Silos} silos, {ClusterTarget.GATEWAYS} gateways, {cluster.Clustering} clustering) " +
                              RunOnce(cluster, options).GetAwaiter().GetResult());
        }
        return 0;
    }

    static Options? ParseOptions(string[] args)
    {
        var options = new Options(100, 10, 10, 1, 0, false);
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
                "--cluster" when int.TryParse(value, out var silos) && silos is >= 2 and <= 3 => options with { Silos = silos },
                _ => null,
            };
            if (options == null) return null;
        }
        return args.Length % 2 == 0 && (options.Silos > 0 || !options.KillSilo) ? options : null;
    }

    static async Task<string> RunOnce(ILoadTarget server, Options options)
    {
        var before = server.MeasureMemory();
        var rooms = await EnterAllAsync(server, options.Rooms);
        var clients = rooms.SelectMany(r => r).ToArray();
        await Task.Delay(500);
        var connectionBytes = (server.MeasureMemory() - before) / (double)clients.Length;

        using var stop = new CancellationTokenSource();
        var period = Stopwatch.Frequency / options.Rate;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < clients.Length; i++)
            clients[i].NextDue = start + (long)(period * Random.Shared.NextDouble());
        var counting = new Flag();
        var senders = Enumerable.Range(0, SenderCount(clients.Length))
            .Select(s => StartSender(clients.Where((_, i) => i % SenderCount(clients.Length) == s).ToArray(), period, counting, stop.Token))
            .ToArray();
        await Task.Delay(WarmUp);
        var cpuBefore = server.CpuSeconds();
        counting.Value = true;
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds / 2.0));
        var midwayAt = Stopwatch.GetTimestamp();
        var failure = server.Midway();
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds / 2.0));
        counting.Value = false;
        await Task.Delay(Drain);
        var cpu = server.CpuSeconds() - cpuBefore;
        stop.Cancel();
        foreach (var sender in senders) sender.Join();

        var sent = clients.Sum(c => c.Sent);
        var times = clients.SelectMany(c => c.RoundTripMicroseconds).ToArray();
        Array.Sort(times);
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
        // Fewer sent than the rate asks for means the load's own senders fell behind: the figures are then the machine's, not the server's.
        var intended = (long)(clients.Length * options.Rate * options.Seconds);
        return $"messages {sent} of {intended} lost {sent - times.Length} ({sent / (double)options.Seconds:0} in/s, " +
               $"{times.Length * (double)PLAYERS / options.Seconds:0} out/s) " +
               $"p50 {Percentile(times, 0.50)} p99 {Percentile(times, 0.99)} p999 {Percentile(times, 0.999)} max {Percentile(times, 1)} ms, " +
               $"server cpu {cpu * 1e6 / Math.Max(1, sent):0.0} us/message ({cpu / (options.Seconds + Drain.TotalSeconds):0.00} cores), " +
               $"memory {connectionBytes / 1024:0.0} KB/connection" + (server.IsRelay ? ", " + Orders(rooms, midwayAt) : "") +
               (failure != null ? $" [{failure}]" : "");
    }

    /// <summary>
    /// The rooms whose four players saw one order, and those the server disconnected (a failed node's),
    /// with how long after the failure the last of their players was told.
    /// </summary>
    static string Orders(List<LoadClient[]> rooms, long midwayAt)
    {
        var told = rooms.Count(r => r.Any(c => c.WasDisconnected));
        var agreed = rooms.Count(r => !r.Any(c => c.WasDisconnected) && r.All(c => c.OrderDigest == r[0].OrderDigest));
        var last = rooms.SelectMany(r => r).Where(c => c.WasDisconnected).Select(c => c.DisconnectedAt).DefaultIfEmpty(midwayAt).Max();
        return $"one order in {agreed} of {rooms.Count - told} rooms, {told} rooms told their node failed" +
               (told > 0 ? $" (the last {Stopwatch.GetElapsedTime(midwayAt, last).TotalSeconds:0.0} s after)" : "");
    }

    static async Task<List<LoadClient[]>> EnterAllAsync(ILoadTarget target, int roomCount)
    {
        using var gate = new SemaphoreSlim(ENTERING_AT_ONCE);
        var rooms = await Task.WhenAll(Enumerable.Range(0, roomCount).Select(async r =>
        {
            await gate.WaitAsync();
            try
            {
                var room = new LoadClient[PLAYERS];
                for (var p = 0; p < PLAYERS; p++)
                {
                    room[p] = await LoadClient.ConnectAsync(target.EndpointOf(r, p), target.IsRelay, actor: p + 1);
                    if (target.IsRelay) await room[p].EnterAsync($"Room {r}", create: p == 0);
                }
                return room;
            }
            finally
            {
                gate.Release();
            }
        }));
        return rooms.ToList();
    }

    static int SenderCount(int clients) => Math.Clamp(clients / 500, 1, Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>A thread that sends each of its players' messages when due, sleeping a millisecond between passes.</summary>
    static Thread StartSender(LoadClient[] clients, double period, Flag counting, CancellationToken stop)
    {
        var thread = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var now = Stopwatch.GetTimestamp();
                foreach (var client in clients)
                {
                    if (client.NextDue > now) continue;
                    client.SendNext(counting.Value);
                    client.NextDue += (long)period;
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "load sender" };
        thread.Start();
        return thread;
    }

    /// <summary>The percentile of all round trips by nearest rank, in milliseconds.</summary>
    static string Percentile(int[] sortedMicroseconds, double fraction)
    {
        if (sortedMicroseconds.Length == 0) return "-";
        var index = Math.Clamp((int)Math.Ceiling(fraction * sortedMicroseconds.Length) - 1, 0, sortedMicroseconds.Length - 1);
        return (sortedMicroseconds[index] / 1000.0).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>Every connection is a descriptor at both ends: the soft limit goes up to the hard one, which the server process inherits.</summary>
    static void RaiseDescriptorLimit()
    {
        const int RLIMIT_NOFILE = 7;
        if (!OperatingSystem.IsLinux() || GetRLimit(RLIMIT_NOFILE, out var limit) != 0) return;
        limit.Current = limit.Max;
        SetRLimit(RLIMIT_NOFILE, ref limit);
        Console.WriteLine($"descriptors: {limit.Current} per process");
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

    /// <summary>Whether the senders' messages are counted now; read by every sender thread.</summary>
    sealed class Flag
    {
        public volatile bool Value;
    }
}
