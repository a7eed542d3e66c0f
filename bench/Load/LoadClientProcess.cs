using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace MahjongTable.Bench.Load;

/// <summary>
/// A share of the load's players in a process of its own, so that no process, the server's included,
/// needs more descriptors than the machine allows one: it enters its rooms when told ("enter N" enters
/// the next N, answered "entered"), and on "go" sends at the rate through a warm-up, the counted seconds
/// and a drain, writes the round trip of every counted message to a file and answers "done" with its
/// <see cref="ShareResult"/>. Its sockets leave from a loopback address of its own, so that the shares
/// do not compete for ephemeral ports.
/// </summary>
static class LoadClientProcess
{
    public const string NAME = "load-clients";

    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    const int PLAYERS = 4;
    const int ENTERING_AT_ONCE = 64;

    /// <summary>What the parent passes: the server kind, the endpoints, this share's rooms, the pace and where the round trips go.</summary>
    public sealed record Share(string Kind, LoadEndpoints Endpoints, int FirstRoom, int RoomCount, double Rate, int Seconds,
        IPAddress Source, string TimesFile)
    {
        public IEnumerable<string> ToArguments() =>
        [
            Kind, Endpoints.ToArgument(), FirstRoom.ToString(CultureInfo.InvariantCulture), RoomCount.ToString(CultureInfo.InvariantCulture),
            Rate.ToString(CultureInfo.InvariantCulture), Seconds.ToString(CultureInfo.InvariantCulture), Source.ToString(), TimesFile,
        ];

        public static Share Parse(string[] args) => new(args[0], LoadEndpoints.Parse(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture),
            int.Parse(args[3], CultureInfo.InvariantCulture), double.Parse(args[4], CultureInfo.InvariantCulture),
            int.Parse(args[5], CultureInfo.InvariantCulture), IPAddress.Parse(args[6]), args[7]);
    }

    public static int Run(string[] args)
    {
        var share = Share.Parse(args);
        using var connector = new LoadConnector(share.Source);
        var rooms = new List<LoadClient[]>();
        while (Console.ReadLine() is { } line)
        {
            if (line.StartsWith("enter ", StringComparison.Ordinal))
            {
                var count = Math.Min(int.Parse(line["enter ".Length..], CultureInfo.InvariantCulture), share.RoomCount - rooms.Count);
                rooms.AddRange(EnterAsync(share, connector, share.FirstRoom + rooms.Count, count).GetAwaiter().GetResult());
                Console.WriteLine("entered");
            }
            else if (line == "go")
            {
                var clients = rooms.SelectMany(r => r).ToArray();
                var sent = SendAll(clients, share.Rate, share.Seconds);
                WriteTimes(clients, share.TimesFile);
                Console.WriteLine("done " + ShareResult.Of(sent, rooms).ToAnswer());
            }
        }
        Task.WhenAll(rooms.SelectMany(r => r).Select(c => c.CloseAsync())).GetAwaiter().GetResult();
        return 0;
    }

    static async Task<LoadClient[][]> EnterAsync(Share share, LoadConnector connector, int firstRoom, int count)
    {
        using var gate = new SemaphoreSlim(ENTERING_AT_ONCE);
        var toRelay = share.Kind == LoadServerProcess.RELAY;
        var rooms = await Task.WhenAll(Enumerable.Range(firstRoom, count).Select(async r =>
        {
            await gate.WaitAsync();
            try
            {
                var room = new LoadClient[PLAYERS];
                for (var p = 0; p < PLAYERS; p++)
                {
                    var endpoint = share.Endpoints.Of(r, p);
                    var url = toRelay ? endpoint : $"{endpoint}?group={r}";
                    room[p] = await LoadClient.ConnectAsync(connector, url, toRelay, actor: p + 1);
                    if (toRelay) await room[p].EnterAsync($"Room {r}", create: p == 0);
                }
                return room;
            }
            finally
            {
                gate.Release();
            }
        }));
        return rooms;
    }

    /// <summary>Sends through the warm-up, the counted seconds and the drain; returns how many counted messages went out.</summary>
    static long SendAll(LoadClient[] clients, double rate, int seconds)
    {
        using var stop = new CancellationTokenSource();
        var period = Stopwatch.Frequency / rate;
        var start = Stopwatch.GetTimestamp();
        foreach (var client in clients)
            client.NextDue = start + (long)(period * Random.Shared.NextDouble());
        var counting = new Flag();
        var senderCount = SenderCount(clients.Length);
        var senders = Enumerable.Range(0, senderCount)
            .Select(s => StartSender(clients.Where((_, i) => i % senderCount == s).ToArray(), period, counting, stop.Token))
            .ToArray();
        Thread.Sleep(WarmUp);
        counting.Value = true;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        counting.Value = false;
        Thread.Sleep(Drain);
        stop.Cancel();
        foreach (var sender in senders) sender.Join();
        return clients.Sum(c => c.Sent);
    }

    static void WriteTimes(LoadClient[] clients, string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        foreach (var client in clients)
            lock (client.RoundTrips)
                foreach (var trip in client.RoundTrips)
                {
                    writer.Write(trip.SentAt);
                    writer.Write(trip.Microseconds);
                }
    }

    static int SenderCount(int clients) => Math.Clamp(clients / 500, 1, Math.Max(1, Environment.ProcessorCount / 4));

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

    /// <summary>Whether the senders' messages are counted now; read by every sender thread.</summary>
    sealed class Flag
    {
        public volatile bool Value;
    }
}
