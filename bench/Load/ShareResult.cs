using System.Diagnostics;
using System.Globalization;

namespace MahjongTable.Bench.Load;

/// <summary>
/// What a share of the players reports after its run: the counted messages it sent, its rooms whose
/// four players saw one order, its rooms the server disconnected (a failed node's), and when the first
/// and the last of those players were told. The times are stopwatch timestamps, which read the
/// machine's monotonic clock and so read alike in every process.
/// </summary>
readonly record struct ShareResult(long Sent, int RoomsInOneOrder, int RoomsTold, long FirstToldAt, long LastToldAt)
{
    public static ShareResult Of(long sent, IReadOnlyCollection<LoadClient[]> rooms)
    {
        var told = rooms.Where(r => r.Any(c => c.WasDisconnected)).ToArray();
        var inOneOrder = rooms.Count(InOneOrder);
        var toldAt = told.SelectMany(r => r).Where(c => c.WasDisconnected).Select(c => c.DisconnectedAt).DefaultIfEmpty().ToArray();
        return new ShareResult(sent, inOneOrder, told.Length, toldAt.Min(), toldAt.Max());
    }

    static bool InOneOrder(LoadClient[] room)
    {
        if (room.Any(c => c.WasDisconnected)) return false;
        var received = room.Select(c => c.ReceivedSoFar()).ToArray();
        var longest = received.MaxBy(r => r.Length)!;
        return received.All(r => longest.AsSpan(0, r.Length).SequenceEqual(r));
    }

    public string ToAnswer() => string.Join(' ', new[] { Sent, RoomsInOneOrder, RoomsTold, FirstToldAt, LastToldAt }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static ShareResult Parse(string answer)
    {
        var figures = answer.Split(' ').Select(f => long.Parse(f, CultureInfo.InvariantCulture)).ToArray();
        return new ShareResult(figures[0], (int)figures[1], (int)figures[2], figures[3], figures[4]);
    }

    public static ShareResult operator +(ShareResult a, ShareResult b) =>
        new(a.Sent + b.Sent, a.RoomsInOneOrder + b.RoomsInOneOrder, a.RoomsTold + b.RoomsTold,
            a.RoomsTold == 0 ? b.FirstToldAt : b.RoomsTold == 0 ? a.FirstToldAt : Math.Min(a.FirstToldAt, b.FirstToldAt),
            Math.Max(a.LastToldAt, b.LastToldAt));

    /// <summary>How long after the moment the first told player was told; zero when none was.</summary>
    public TimeSpan FirstToldAfter(long moment) => RoomsTold > 0 ? Stopwatch.GetElapsedTime(moment, FirstToldAt) : TimeSpan.Zero;

    /// <summary>How long after the moment the last told player was told; zero when none was.</summary>
    public TimeSpan LastToldAfter(long moment) => RoomsTold > 0 ? Stopwatch.GetElapsedTime(moment, LastToldAt) : TimeSpan.Zero;
}
