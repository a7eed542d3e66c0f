namespace MahjongTable.Engine;

/// <summary>What a routine yields to say how long it waits.</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume once the device's clock has moved on by the given seconds.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal abstract Func<Clock, bool> Begin(Clock clock);

    sealed class FrameWait : Wait
    {
        internal override Func<Clock, bool> Begin(Clock clock)
        {
            var frame = clock.FrameCount;
            return c => c.FrameCount > frame;
        }
    }

    sealed class SecondsWait(double seconds) : Wait
    {
        internal override Func<Clock, bool> Begin(Clock clock)
        {
            var until = clock.Time + seconds;
            var frame = clock.FrameCount;
            return c => c.FrameCount > frame && c.Time >= until - 1e-9;
        }
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override Func<Clock, bool> Begin(Clock clock)
        {
            var frame = clock.FrameCount;
            return c => c.FrameCount > frame && condition();
        }
    }
}
