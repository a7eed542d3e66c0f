/*
 * Runs two simulated devices, each with its own table network, and checks what reaches the probe
 * on the other device. DeviceRig gives every device the same scene with one probe under a fixed
 * view id, and SeatEveryone has to bring the devices into the room before anything can travel
 * between them. Code for a device runs inside rig.On, which makes that device's network the
 * current one. Nothing arrives until frames are stepped, so a test acts on one device, steps with
 * Until, and then reads what the other probe heard.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Rooms.Tests.Simulation;

/// <summary>Devices with their table networks playing through the in-memory room service.</summary>
public sealed class TableNetworkTests
{
    /// <summary>
    /// Long enough that a message can't reach the other device within the call that sends it, which
    /// lets the tests tell local effects from delivered ones.
    /// </summary>
    static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(40);

    [Fact]
    public void A_message_to_all_runs_on_the_sender_at_once_and_on_the_others_in_the_order_sent()
    {
        var rig = new DeviceRig(2, seed: 3, Latency);
        rig.SeatEveryone();
        rig.On(0, _ =>
        {
            var probe = rig.SceneProbe(0);
            probe.SendToAll(nameof(Probe.Note), "first", 1);
            // No frame has run since the send, so this entry can only come from the sender's
            // direct local call.
            Assert.Single(probe.Heard);
            Assert.StartsWith("first 1 from 1 at ", probe.Heard[0]);
            probe.SendToAll(nameof(Probe.Note), "second", 2);
        });
        rig.Until(() => rig.SceneProbe(1).Heard.Count == 2, "both on device 1");
        // Keeps the first two words of each entry, the text and the number, and drops the sender
        // and the timestamp: "first 1 from 1 at ..." becomes "first 1".
        Assert.Equal(["first 1", "second 2"], rig.SceneProbe(1).Heard.Select(h => string.Join(' ', h.Split(' ').Take(2))));
        Assert.All(rig.SceneProbe(1).Heard, h => Assert.Contains(" from 1 at ", h));
        Assert.Empty(rig.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Two_devices_exchanging_calls_under_latency_give_the_same_run_for_the_same_seed()
    {
        var first = Transcript(seed: 11);
        var second = Transcript(seed: 11);
        Assert.Equal(first, second);
        // Two senders, two listening devices and 30 rounds make 120 entries; the count also rules
        // out that two empty runs are found equal.
        Assert.Equal(2 * 2 * 30, first.Count);
    }

    /// <summary>
    /// Plays 30 rounds in which both devices send, and returns everything both probes heard, device
    /// 0 first. The entries contain the sender and the server timestamp, so two transcripts are
    /// equal only if order and timing agree as well as content.
    /// </summary>
    static List<string> Transcript(int seed)
    {
        var rig = new DeviceRig(2, seed, Latency, jitter: TimeSpan.FromMilliseconds(30));
        rig.SeatEveryone();
        for (var round = 0; round < 30; round++)
        {
            // The two ways of sending are mixed on purpose: device 0 hears its own call only when
            // it comes back from the server, device 1 hears its own at once.
            rig.On(0, _ => rig.SceneProbe(0).SendToAllViaServer(nameof(Probe.Note), "a", round));
            rig.On(1, _ => rig.SceneProbe(1).SendToAll(nameof(Probe.Note), "b", round));
            rig.Frame();
        }
        // Each probe hears 30 calls of its own and 30 of the other device.
        rig.Until(() => rig.SceneProbe(0).Heard.Count == 60 && rig.SceneProbe(1).Heard.Count == 60, "every call");
        return rig.SceneProbe(0).Heard.Select(h => "0: " + h).Concat(rig.SceneProbe(1).Heard.Select(h => "1: " + h)).ToList();
    }

    /// <summary>
    /// Each row gives a method name, its arguments and a part of the expected warning. Secret does
    /// exist on the probe but lacks the TableMessage attribute, so it must be reported just like a
    /// name that does not exist.
    /// </summary>
    public static TheoryData<string, object?[], string> BadCalls => new()
    {
        { "NoSuchMessage", [], "has no table message NoSuchMessage" },
        { nameof(Probe.Secret), [], "has no table message Secret" },
        { nameof(Probe.Note), ["text", "not a number"], "parameter number is Int32, got String" },
        { nameof(Probe.Note), ["text"], "no value for parameter number" },
        { nameof(Probe.Note), ["text", 1, 2], "3 values for 2 parameters" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_with_an_unknown_name_or_bad_arguments_is_dropped_with_one_warning(string method, object?[] args, string warning)
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.SeatEveryone();
        // Sent as a raw call, as a faulty or hostile device would, so only the receiver's checks stand in the way.
        rig.On(0, n => n.Client!.Call(DeviceRig.PROBE_VIEW, method, Rooms.Protocol.CallTarget.Others, args));
        // Calls arrive in the order sent, so once this good one is heard, the bad one before it
        // has been dealt with and its warning can be counted.
        rig.On(0, n => n.Client!.Call(DeviceRig.PROBE_VIEW, nameof(Probe.Note), Rooms.Protocol.CallTarget.Others, ["after", 1]));
        rig.Until(() => rig.SceneProbe(1).Heard.Count == 1, "the good call after the bad one");
        var warnings = rig.Logs.Lines(LogLevel.Warning, "device1");
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0]);
        Assert.Contains("from actor 1", warnings[0]);
    }

    [Fact]
    public void A_handler_that_fails_is_reported_and_what_follows_is_still_delivered()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.Logs.ExpectErrors("the handler broke");
        rig.SeatEveryone();
        rig.On(0, n => n.Client!.Call(DeviceRig.PROBE_VIEW, nameof(Probe.Fail), Rooms.Protocol.CallTarget.Others, []));
        rig.On(0, n => n.Client!.Call(DeviceRig.PROBE_VIEW, nameof(Probe.Note), Rooms.Protocol.CallTarget.Others, ["after", 1]));
        // The count of 1 stands for the later Note alone, since Fail throws before it writes
        // anything down.
        rig.Until(() => rig.SceneProbe(1).Heard.Count == 1, "the call after the failing one");
        var errors = rig.Logs.Lines(LogLevel.Error, "device1");
        Assert.Single(errors);
        Assert.Contains("the handler broke", errors[0]);
    }

    [Fact]
    public void Whole_numbers_fill_float_parameters_and_missing_trailing_values_take_the_defaults()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.SeatEveryone();
        rig.On(0, _ =>
        {
            // Place is private, so nameof can't reach it from here and the name is written out.
            // The whole number 90 has to be converted for the float parameter angle.
            rig.SceneProbe(0).SendToAll("Place", new Vector3(0.5f, 0, 0), 90);
            // Leaves out b, so the receiver fills in the declared default and hears "swap 2 -1".
            rig.SceneProbe(0).SendToAll(nameof(Probe.Swap), 2);
        });
        rig.Until(() => rig.SceneProbe(1).Heard.Count == 2, "both calls");
        Assert.Equal(["place 0.5 90", "swap 2 -1"], rig.SceneProbe(1).Heard);
    }

    [Fact]
    public void Creation_data_that_cannot_travel_is_refused_before_anything_is_made()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.SeatEveryone();
        // The long value 1L is not among the types that can be sent, and the exception must come
        // on the calling device, not later at the receivers.
        rig.On(0, n => Assert.Throws<ArgumentException>(() => n.Instantiate(DeviceRig.PROBE_TEMPLATE, Vector3.Zero, Quaternion.Identity, 1L)));
        // The one probe left is that of the scene; a second would be an object made before its
        // data was checked.
        Assert.Single(rig.Devices[0].Objects.BehavioursOfType<Probe>());
    }

    [Fact]
    public void An_object_made_from_a_template_appears_everywhere_with_its_data_and_owner_and_goes_when_destroyed()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.SeatEveryone();
        var made = rig.On(0, n => n.Instantiate(DeviceRig.PROBE_TEMPLATE, new Vector3(1, 0, 2), Quaternion.Identity, 5, "east").GetBehaviour<Probe>()!);
        Assert.Equal(1_000_001, made.ViewId);
        Assert.True(rig.On(0, _ => made.IsMine));
        rig.Until(() => rig.On(1, n => n.Find(made.ViewId)) != null, "the copy on device 1");
        var copy = rig.On(1, n => n.Find(made.ViewId)!);
        Assert.Equal([5, "east"], copy.CreationData);
        Assert.Equal(1, copy.OwnerActor);
        Assert.False(rig.On(1, _ => copy.IsMine));
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);

        // Device 1 does not own the object, so its attempt only logs a warning and the copy stays.
        // The owner's own call further down removes it on both devices.
        rig.On(1, n => n.Destroy(copy.GameObject));
        Assert.Single(rig.Logs.Lines(LogLevel.Warning, "device1"));
        Assert.False(copy.GameObject.IsDestroyed);
        rig.On(0, n => n.Destroy(made.GameObject));
        rig.Until(() => copy.GameObject.IsDestroyed, "the copy destroyed");
    }

    [Fact]
    public void Ownership_moves_when_the_server_confirms_and_the_others_follow_the_owners_pose()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        rig.SeatEveryone();
        var tile = rig.On(0, n => n.Instantiate(DeviceRig.PROBE_TEMPLATE, Vector3.Zero, Quaternion.Identity).GetBehaviour<Probe>()!);
        tile.SyncPose = true;
        rig.Until(() => rig.On(1, n => n.Find(tile.ViewId)) != null, "the copy");
        var copy = rig.On(1, n => n.Find(tile.ViewId)!);
        // The flag is set on the original and on the copy separately, because after the change of
        // owner device 1 sends the pose and device 0 follows it.
        copy.SyncPose = true;

        rig.On(1, _ => copy.RequestOwnership());
        // Asking changes nothing yet; device 1 counts as the owner only when the server's
        // confirmation has arrived.
        Assert.False(rig.On(1, _ => copy.IsMine));
        rig.Until(() => rig.On(1, _ => copy.IsMine) && !rig.On(0, _ => tile.IsMine), "ownership moved");

        rig.On(1, _ => copy.Transform.Position = new Vector3(0.3f, 0, 0));
        rig.Frame();
        rig.Frame();
        rig.Until(() => tile.Transform.Position.X > 0, "device 0 starts to follow");
        // Having just left 0, the follower must be somewhere before 0.3; a jump straight to the
        // target would fail here. The last wait then asks for exactly 0.3, so the movement has to
        // finish and not merely come close.
        Assert.True(tile.Transform.Position.X < 0.3f, "the follower moves smoothly, not in a jump");
        rig.Until(() => tile.Transform.Position == new Vector3(0.3f, 0, 0), "device 0 reaches the pose");
    }

    [Fact]
    public void The_masters_scene_is_loaded_by_every_player_before_the_messages_sent_after_it()
    {
        var rig = new DeviceRig(2, seed: 1, Latency);
        foreach (var device in rig.Devices)
            using (device.Enter())
                device.Scenes.Register("Lobby", () => { });
        // The rig has already loaded the table scene on both devices. Moving them to an empty
        // lobby first makes device 1 really load the table when the master does.
        rig.On(0, _ => rig.Devices[0].Scenes.Load("Lobby"));
        rig.On(1, _ => rig.Devices[1].Scenes.Load("Lobby"));
        rig.Frame();
        rig.SeatEveryone();

        rig.On(0, n => n.LoadLevel(DeviceRig.TABLE_SCENE));
        rig.Frame();
        // Sent while device 1 may still be in the lobby, where no probe exists to receive it. The
        // message must wait until the scene is loaded; handled too early it would find no target
        // and never be heard.
        rig.On(0, _ => rig.SceneProbe(0).SendToAll(nameof(Probe.Note), "welcome", 1));
        rig.Until(() => rig.Devices[1].Scenes.ActiveScene == DeviceRig.TABLE_SCENE && rig.SceneProbe(1).Heard.Count == 1, "device 1 at the table");
        Assert.Empty(rig.Logs.Lines(LogLevel.Warning));
    }
}
