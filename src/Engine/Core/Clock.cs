namespace MahjongTable.Engine;

/// <summary>
/// The device's one clock. The app advances it by the measured frame time, a simulation by a fixed
/// step, so nothing of a device ever reads the wall clock.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the device started, as seen by the frames.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the device started; keeps counting while the app is paused.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds))
            deltaSeconds = 0;
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        RealTimeSinceStartup += deltaSeconds;
        FrameCount++;
    }

    /// <summary>Time that passes while no frame runs (the app in the background).</summary>
    public void AddRealTime(double seconds)
    {
        if (seconds > 0)
            RealTimeSinceStartup += seconds;
    }
}
