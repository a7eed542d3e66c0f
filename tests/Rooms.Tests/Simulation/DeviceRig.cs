using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Tests.Simulation;

/// <summary>
/// Devices that play through the in-memory room service: each frame every device runs its frame, then
/// the network moves the bytes due by the new virtual time.
/// </summary>
public sealed class DeviceRig
{
    public const float FRAME = 1f / 60;
    public const int PROBE_VIEW = 7;
    public const string PROBE_TEMPLATE = "Probe";
    public const string TABLE_SCENE = "Table";

    public DeviceRig(int devices, int seed, TimeSpan latency, TimeSpan jitter = default)
    {
        Network = new InMemoryNetwork(seed) { Latency = latency, Jitter = jitter };
        for (var i = 0; i < devices; i++)
        {
            var device = new Device(new DeviceOptions { Name = "device" + i, Seed = seed + i, LogSink = Logs });
            using (device.Enter())
            {
                var network = TableNetwork.Current;
                network.Client = Network.CreateClient();
                network.Nickname = "player" + i;
                network.Templates.Register(PROBE_TEMPLATE, () => new GameObject(PROBE_TEMPLATE).AddBehaviour<Probe>().GameObject);
                device.Scenes.Register(TABLE_SCENE, () =>
                {
                    var probe = new GameObject("ScenePobe").AddBehaviour<Probe>();
                    TableNetwork.Current.RegisterSceneObject(probe, PROBE_VIEW);
                });
                device.Scenes.Load(TABLE_SCENE);
            }
            Devices.Add(device);
        }
        Frame();
    }

    public InMemoryNetwork Network { get; }
    public List<Device> Devices { get; } = new();
    public LogRecorder Logs { get; } = new();
    public TimeSpan Now { get; private set; }

    public T On<T>(int device, Func<TableNetwork, T> read)
    {
        using var scope = Devices[device].Enter();
        return read(TableNetwork.Current);
    }

    public void On(int device, Action<TableNetwork> act)
    {
        using var scope = Devices[device].Enter();
        act(TableNetwork.Current);
    }

    public Probe SceneProbe(int device) => On(device, n => (Probe)n.Find(PROBE_VIEW)!);

    public void Frame()
    {
        foreach (var device in Devices)
            device.Step(FRAME);
        Now += TimeSpan.FromSeconds(FRAME);
        Network.Pump(Now);
    }

    public void Until(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        Assert.True(condition(), $"timed out after {maxFrames} frames waiting for {what}");
    }

    /// <summary>Every device connects; the first creates the room, the others join it.</summary>
    public void SeatEveryone(string room = "1234")
    {
        for (var i = 0; i < Devices.Count; i++)
        {
            var index = i;
            On(index, n => n.ConnectToRegion("eu"));
            Until(() => On(index, n => n.IsReady), $"device{index} connected");
            On(index, n => index == 0 ? n.CreateRoom(room, new RoomOptions(4, 10_000_000, false)) : n.JoinRoom(room));
            Until(() => On(index, n => n.InRoom), $"device{index} in the room");
        }
        Until(() => Devices.Select((_, i) => On(i, n => n.Players.Count)).All(c => c == Devices.Count), "everyone sees everyone");
    }
}

public sealed class LogRecorder : ILogSink
{
    readonly List<(string Device, LogLevel Level, string Message)> _lines = new();

    public void Write(string device, LogLevel level, string message)
    {
        lock (_lines) _lines.Add((device, level, message));
    }

    public List<string> At(LogLevel level, string? device = null)
    {
        lock (_lines) return _lines.Where(l => l.Level == level && (device == null || l.Device == device)).Select(l => l.Message).ToList();
    }
}
