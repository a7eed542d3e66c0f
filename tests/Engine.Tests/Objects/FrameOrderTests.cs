/*
 * Pins down the order in which a frame calls the network pump, the behaviours and their routines.
 * Recorders and the pump write names into one shared journal, and Take hands over the entries and
 * empties it, so each assertion covers only what happened since the last Take. The tests therefore
 * often call Take once after the setup to drop the Awake and OnEnable entries.
 */
using System.Collections;

namespace MahjongTable.Engine.Tests.Objects;

public class FrameOrderTests
{
    /// <summary>
    /// Writes to the same journal as the recorders, so that one list shows where delivering and
    /// flushing fall among the behaviours' calls.
    /// </summary>
    sealed class JournalPump(Journal journal) : INetworkPump
    {
        public void Deliver() => journal.Add("Deliver");
        public void Flush() => journal.Add("Flush");
    }

    sealed class Failing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    static Recorder Add(string name)
    {
        var recorder = new GameObject(name).AddBehaviour<Recorder>();
        // The routine starts inside Start, not on creation, so its first entry can appear only in
        // the frame after the one that ran Start.
        recorder.WhenStarted = () => recorder.StartRoutine(Ticks(recorder.GameObject.Name));
        return recorder;
    }

    static IEnumerator Ticks(string name)
    {
        while (true)
        {
            // Yields before it writes: the frame that starts the routine leaves no entry, and each
            // later frame leaves one.
            yield return Wait.Frame;
            Device.Current.Single<Journal>().Add($"{name}.Routine");
        }
    }

    [Fact]
    public void Awake_and_OnEnable_run_when_a_behaviour_is_added()
    {
        using var device = new TestDevice();
        Add("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], device.Journal.Take());
    }

    [Fact]
    public void A_frame_delivers_starts_updates_resumes_routines_late_updates_then_flushes()
    {
        using var device = new TestDevice();
        device.Device.Network = new JournalPump(device.Journal);
        Add("a");
        Add("b");
        device.Journal.Take();

        device.Step();
        Assert.Equal(["Deliver", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "Flush"],
            device.Journal.Take());

        // The second frame has no Start entries any more, and the routines now resume between the
        // updates and the late updates.
        device.Step();
        Assert.Equal(["Deliver", "a.Update", "b.Update", "a.Routine", "b.Routine", "a.LateUpdate", "b.LateUpdate", "Flush"],
            device.Journal.Take());
    }

    [Fact]
    public void An_object_created_in_a_Start_starts_before_the_first_Update_of_the_frame()
    {
        using var device = new TestDevice();
        var spawner = new GameObject("spawner").AddBehaviour<Recorder>();
        // The new object is made while the frame is still starting behaviours, and must be started
        // in that same round.
        spawner.WhenStarted = () => new GameObject("spawned").AddBehaviour<Recorder>();
        device.Journal.Take();

        device.Step();
        Assert.Equal(["spawner.Start", "spawned.Awake", "spawned.OnEnable", "spawned.Start",
            "spawner.Update", "spawned.Update", "spawner.LateUpdate", "spawned.LateUpdate"], device.Journal.Take());
    }

    [Fact]
    public void An_object_created_in_an_Update_starts_in_the_next_frame_before_its_Update()
    {
        using var device = new TestDevice();
        var spawner = new GameObject("spawner").AddBehaviour<Recorder>();
        spawner.WhenUpdated = () =>
        {
            // Clears the hook first, so that only one object is spawned and the second frame has a
            // single newcomer.
            spawner.WhenUpdated = null;
            new GameObject("spawned").AddBehaviour<Recorder>();
        };
        device.Step();
        // Drops the whole first frame, including the newcomer's Awake and OnEnable. Its Start must
        // not have run there, which its place in the next list shows.
        device.Journal.Take();

        device.Step();
        Assert.Equal(["spawned.Start", "spawner.Update", "spawned.Update", "spawner.LateUpdate", "spawned.LateUpdate"],
            device.Journal.Take());
    }

    [Fact]
    public void A_disabled_behaviour_starts_only_once_it_is_enabled()
    {
        using var device = new TestDevice();
        var recorder = new GameObject("a").AddBehaviour<Recorder>();
        recorder.Enabled = false;
        device.Journal.Take();

        // Two frames pass to show that the Start is held back and not merely one frame late.
        device.Step(2);
        Assert.Equal([], device.Journal.Take());

        recorder.Enabled = true;
        device.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], device.Journal.Take());
    }

    [Fact]
    public void A_failing_Update_is_logged_and_the_others_still_run()
    {
        using var device = new TestDevice();
        // Added before the recorder, so the exception comes before the recorder's turn in the
        // frame.
        new GameObject("broken").AddBehaviour<Failing>();
        Add("a");
        device.Journal.Take();

        device.Step(2);
        Assert.Contains("a.Update", device.Journal.Take());
        var errors = device.TakeErrors();
        // One error for each of the two frames: a behaviour that throws is not switched off and is
        // called again in the next one.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("broken update", e));
    }
}
