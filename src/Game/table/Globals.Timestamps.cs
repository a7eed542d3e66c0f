namespace MahjongTable.Game;

/// <summary>The order of two table events, each a server timestamp and the side responsible for it.</summary>
public static partial class Globals
{
    /// <summary>
    /// Differences this large mean the 32-bit millisecond count wrapped between the two events
    /// (about 2.8 hours; the count wraps every 49.7 days).
    /// </summary>
    public const long TIMESTAMP_WRAP_WINDOW = 10000000;

    /// <summary>Whether event A came before event B; equal timestamps go to the lower side.</summary>
    public static bool IsEarlierTimestamp(int tA, int sA, int tB, int sB)
    {
        long a = tA;
        long b = tB;
        if (a < b) return b - a < TIMESTAMP_WRAP_WINDOW;
        if (a > b) return a - b > TIMESTAMP_WRAP_WINDOW;
        return sA < sB;
    }
}
