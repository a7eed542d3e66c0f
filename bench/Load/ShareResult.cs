using System.Diagnostics;
using System.Globalization;

namespace MahjongTable.Bench.Load;

/// <summary>
/// What a share of the players reports after its run: the counted messages it sent, its rooms whose
/// four players saw one order, its rooms the server disconnected (a failed node's), and when the last of
/// those players was told. The time is a stopwatch timestamp, which is the machine's monotonic clock
/// and so reads alike in every process.
/// </summary>
readonly record struct ShareResult(long Sent, int RoomsInOneOrder, int RoomsTold, long LastToldAt)
{
    public static ShareResult Of(long sent, IReadOnlyCollection<LoadClient[]> rooms)
    {
        var told = rooms.Where(r => r.Any(c => c.WasDisconnected)).ToArray();
        var inOneOrder = rooms.Count(r => r.All(c => !c.WasDisconnected && c.OrderDigest == r[0].OrderDigest));
        var lastToldAt = told.SelectMany(r => r).Where(c => c.WasDisconnected).Select(c => c.DisconnectedAt).DefaultIfEmpty().Max();
        return new ShareResult(sent, inOneOrder, told.Length, lastToldAt);
    }

    public string ToAnswer() => string.Join(' ', new[] { Sent, RoomsInOneOrder, RoomsTold, LastToldAt }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static ShareResult Parse(string answer)
    {
        var figures = answer.Split(' ').Select(f => long.Parse(f, CultureInfo.InvariantCulture)).ToArray();
        return new ShareResult(figures[0], (int)figures[1], (int)figures[2], figures[3]);
    }

    public static ShareResult operator +(ShareResult a, ShareResult b) =>
        new(a.Sent + b.Sent, a.RoomsInOneOrder + b.RoomsInOneOrder, a.RoomsTold + b.RoomsTold, Math.Max(a.LastToldAt, b.LastToldAt));

    /// <summary>How long after the moment the last told player was told; zero when none was.</summary>
    public TimeSpan LastToldAfter(long moment) => RoomsTold > 0 ? Stopwatch.GetElapsedTime(moment, LastToldAt) : TimeSpan.Zero;
}
