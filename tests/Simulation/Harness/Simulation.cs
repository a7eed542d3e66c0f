using MahjongTable.Engine;

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// Several devices stepped together on a virtual clock: each frame every device runs its frame in
/// turn, then whatever carries messages between them moves on. Same seed, same run. When the test
/// ends, an error in the devices' log that the test did not expect fails it.
/// </summary>
public sealed class Simulation
{
    public const float FRAME_SECONDS = 1f / 60;

    readonly List<Action<double>> _afterFrame = new();

    /// <summary>Devices on a virtual clock; a device given a preferences file keeps its store there, as an app's profile does.</summary>
    public Simulation(int devices, int seed = 1, Func<int, string?>? preferencesPath = null)
    {
        Logs = new LogCollector();
        FailOnLoggedErrorsAttribute.Watch(Logs);
        for (var i = 0; i < devices; i++)
        {
            var input = new ScriptedInputSource();
            var sounds = new RecordingAudioSink();
            var device = new Device(new DeviceOptions
            {
                Name = "device" + i,
                Seed = seed * 101 + i,
                InputSource = input,
                LogSink = Logs,
                AudioSink = sounds,
                Screen = new Screen { Width = 1280, Height = 800, Dpi = 96 },
                PreferencesPath = preferencesPath?.Invoke(i),
            });
            Devices.Add(new SimulatedDevice(device, input) { Sounds = sounds });
        }
    }

    public List<SimulatedDevice> Devices { get; } = new();
    public LogCollector Logs { get; }

    /// <summary>Virtual seconds since the simulation started.</summary>
    public double Now { get; private set; }

    public SimulatedDevice this[int index] => Devices[index];

    /// <summary>Adds work to run after every frame of all devices, given the virtual time (moving bytes).</summary>
    public void AfterEachFrame(Action<double> step) => _afterFrame.Add(step);

    public void Frame()
    {
        foreach (var device in Devices)
            device.Device.Step(FRAME_SECONDS);
        Now += FRAME_SECONDS;
        foreach (var step in _afterFrame)
            step(Now);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FRAME_SECONDS));

    /// <summary>Steps until the condition holds, failing after the given number of frames.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.True(condition(), $"timed out after {maxFrames} frames waiting for {what ?? "the condition"}");
    }
}
