/*
 * Pins down how routines are scheduled: when a body runs, what each kind of wait holds up, and
 * what ends a routine early. Most tests start an iterator on a Host, advance the device by whole
 * frames, and compare the journal with the expected entries in order. Steps writes a numbered
 * entry around each wait, so the journal shows how far a routine got and in which frame. Because
 * Journal.Take empties the list, each check sees just what happened since the previous Take.
 */
using System.Collections;

namespace MahjongTable.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Behaviour;

    static Host NewHost(string name = "host") => new GameObject(name).AddBehaviour<Host>();

    /// <summary>
    /// Iterator bodies have no device at hand, so they reach the journal through the current one;
    /// they must run while a TestDevice is entered.
    /// </summary>
    static void Write(string entry) => Device.Current.Single<Journal>().Add(entry);

    /// <summary>
    /// Writes name.0 before the first wait and name.k after the k-th, so n waits give n + 1
    /// entries. With no waits it ends in its first run.
    /// </summary>
    static IEnumerator Steps(string name, params Wait[] waits)
    {
        Write($"{name}.0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Write($"{name}.{i + 1}");
        }
    }

    /// <summary>Steps until the routine ends and says how many frames that took.</summary>
    static int FramesUntilFinished(TestDevice device, Routine routine, float deltaSeconds, int limit = 1000)
    {
        // Gives 0 for a routine that has already ended and the limit for one that never does,
        // which keeps a stuck wait from hanging the test run.
        var frames = 0;
        while (!routine.IsFinished && frames < limit)
        {
            device.Step(1, deltaSeconds);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_each_later_frame_up_to_the_next()
    {
        using var device = new TestDevice();
        var routine = NewHost().StartRoutine(Steps("r", Wait.Frame, Wait.Frame));
        // The first entry is there before any step, because StartRoutine itself runs the body up
        // to its first yield.
        Assert.Equal(["r.0"], device.Journal.Take());

        device.Step();
        Assert.Equal(["r.1"], device.Journal.Take());
        device.Step();
        Assert.Equal(["r.2"], device.Journal.Take());
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Yielding_nothing_waits_one_frame()
    {
        using var device = new TestDevice();
        static IEnumerator Body()
        {
            yield return null;
            Write("after");
        }
        NewHost().StartRoutine(Body());
        Assert.Empty(device.Journal.Entries);
        device.Step();
        Assert.Equal(["after"], device.Journal.Take());
    }

    /// <summary>
    /// Four frames of 0.25 s make up 1 s. A wait of zero still costs one frame, and a 10 s frame
    /// ends a 3 s wait in one. With a frame time of 0 the clock stands still, so the count stops at
    /// the limit of 1000.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.25f, 4)]
    [InlineData(0.5, 0.1f, 5)]
    [InlineData(1.0, 1 / 60f, 60)]
    [InlineData(0.0, 0.1f, 1)]
    [InlineData(3.0, 10f, 1)]
    [InlineData(0.2, 0f, 1000)]
    public void Wait_Seconds_counts_the_device_clock(double seconds, float deltaSeconds, int expectedFrames)
    {
        using var device = new TestDevice();
        var routine = NewHost().StartRoutine(Steps("r", Wait.Seconds(seconds)));
        Assert.Equal(expectedFrames, FramesUntilFinished(device, routine, deltaSeconds));
    }

    [Fact]
    public void Wait_Seconds_started_mid_run_counts_from_the_time_it_began()
    {
        using var device = new TestDevice();
        // Puts the clock near 1 s first; a wait of 0.3 s measured from the device's start would
        // then end after one frame instead of three.
        device.Step(10, 0.1f);
        var routine = NewHost().StartRoutine(Steps("r", Wait.Seconds(0.3)));
        Assert.Equal(3, FramesUntilFinished(device, routine, 0.1f));
    }

    [Fact]
    public void Wait_Until_resumes_in_the_first_later_frame_in_which_the_condition_holds()
    {
        using var device = new TestDevice();
        // The condition already holds when the wait begins, yet the count stays 0: it is first
        // asked in a later frame.
        var open = true;
        var checks = 0;
        var routine = NewHost().StartRoutine(Steps("r", Wait.Until(() => { checks++; return open; })));
        Assert.Equal(0, checks);

        open = false;
        // Three steps give three checks, one a frame.
        device.Step(3);
        Assert.False(routine.IsFinished);
        Assert.Equal(3, checks);

        open = true;
        device.Step();
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        using var device = new TestDevice();
        static IEnumerator Outer()
        {
            Write("outer.start");
            // Yielding an iterator runs its first part at once, so inner.0 appears in the same run
            // as outer.start. When the inner one ends, the outer goes on in that same frame,
            // without losing one.
            yield return Steps("inner", Wait.Frame, Wait.Frame);
            Write("outer.end");
        }
        var routine = NewHost().StartRoutine(Outer());
        Assert.Equal(["outer.start", "inner.0"], device.Journal.Take());
        device.Step();
        Assert.Equal(["inner.1"], device.Journal.Take());
        device.Step();
        Assert.Equal(["inner.2", "outer.end"], device.Journal.Take());
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_only_after_that_one_has_finished()
    {
        using var device = new TestDevice();
        var host = NewHost();
        var worker = host.StartRoutine(Steps("worker", Wait.Frame, Wait.Frame, Wait.Frame));
        IEnumerator Waiter()
        {
            yield return worker;
            Write("waiter.done");
        }
        var waiter = host.StartRoutine(Waiter());

        // The worker ends in the third step. Checking after two and after four leaves open whether
        // the waiter resumes in the worker's last frame or the one after; the journal order below
        // is what counts.
        device.Step(2);
        Assert.False(waiter.IsFinished);
        device.Step(2);
        Assert.True(waiter.IsFinished);
        var journal = device.Journal.Take();
        Assert.True(journal.IndexOf("worker.3") < journal.IndexOf("waiter.done"));
    }

    [Fact]
    public void Waiting_on_a_finished_routine_goes_straight_on()
    {
        using var device = new TestDevice();
        var host = NewHost();
        // Without waits this routine has ended by the time StartRoutine returns, so the waiter
        // yields one that is already finished and must not lose a frame over it.
        var done = host.StartRoutine(Steps("done"));
        IEnumerator Waiter()
        {
            yield return done;
            Write("waiter.done");
        }
        host.StartRoutine(Waiter());
        Assert.Equal(["done.0", "waiter.done"], device.Journal.Take());
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_the_others_go_on()
    {
        using var device = new TestDevice();
        var host = NewHost();
        var stopped = host.StartRoutine(Steps("stopped", Wait.Frame, Wait.Frame));
        var kept = host.StartRoutine(Steps("kept", Wait.Frame, Wait.Frame));
        device.Journal.Take();

        host.StopRoutine(stopped);
        device.Step(2);
        Assert.True(stopped.IsFinished);
        Assert.True(kept.IsFinished);
        Assert.Equal(["kept.1", "kept.2"], device.Journal.Take());

        var later = host.StartRoutine(Steps("later", Wait.Frame));
        // The entry later.0 was written when the routine started; the stop comes before its wait
        // ends, so later.1 must not follow.
        host.StopAllRoutines();
        device.Step();
        Assert.True(later.IsFinished);
        Assert.Equal(["later.0"], device.Journal.Take());
    }

    [Fact]
    public void Routines_a_routine_starts_after_stopping_all_of_its_behaviours_wait_for_the_next_frame()
    {
        using var device = new TestDevice();
        var host = NewHost();
        // Stopping all includes the replacer itself, but a running iterator gives up control only
        // at a yield or its end, so the two starts below still happen. It is started before "old",
        // whose old.1 must therefore never appear.
        IEnumerator Replacer()
        {
            yield return Wait.Frame;
            host.StopAllRoutines();
            host.StartRoutine(Steps("new1", Wait.Frame));
            host.StartRoutine(Steps("new2", Wait.Frame));
        }
        host.StartRoutine(Replacer());
        host.StartRoutine(Steps("old", Wait.Frame));
        device.Journal.Take();

        device.Step();
        // Both new routines run their first part at once, inside the step; their one-frame wait
        // must not be used up by that same step.
        Assert.Equal(["new1.0", "new2.0"], device.Journal.Take());
        device.Step();
        Assert.Equal(["new1.1", "new2.1"], device.Journal.Take());
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum SwitchOff { BehaviourDisabled, ObjectInactive, ParentInactive, ObjectDestroyed }

    [Theory]
    [InlineData(SwitchOff.BehaviourDisabled)]
    [InlineData(SwitchOff.ObjectInactive)]
    [InlineData(SwitchOff.ParentInactive)]
    [InlineData(SwitchOff.ObjectDestroyed)]
    public void Switching_a_behaviour_off_stops_its_routines_for_good(SwitchOff how)
    {
        using var device = new TestDevice();
        var parent = new GameObject("parent");
        var host = NewHost();
        host.Transform.SetParent(parent.Transform);
        var routine = host.StartRoutine(Steps("r", Wait.Frame));
        device.Journal.Take();

        // The host is a child of parent, so switching the parent off reaches it without touching
        // its own flag. The last arm stands for ObjectDestroyed.
        Action off = how switch
        {
            SwitchOff.BehaviourDisabled => () => host.Enabled = false,
            SwitchOff.ObjectInactive => () => host.GameObject.SetActive(false),
            SwitchOff.ParentInactive => () => parent.SetActive(false),
            _ => () => GameObject.Destroy(host.GameObject),
        };
        off();
        // The routine counts as finished right away, before any step.
        Assert.True(routine.IsFinished);

        // Switching everything back on must not revive the routine. In the destroyed case these
        // calls act on a destroyed object, so they must not throw either.
        host.Enabled = true;
        host.GameObject.SetActive(true);
        parent.SetActive(true);
        device.Step(2);
        Assert.Empty(device.Journal.Entries);
    }

    [Fact]
    public void A_routine_asked_of_a_switched_off_behaviour_never_runs()
    {
        using var device = new TestDevice();
        var host = NewHost();
        host.Enabled = false;
        // The body is never entered, so not even r.0 is written; the caller gets back a routine
        // that is already finished.
        var routine = host.StartRoutine(Steps("r", Wait.Frame));
        Assert.True(routine.IsFinished);
        host.Enabled = true;
        device.Step();
        Assert.Empty(device.Journal.Entries);
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_ends_there()
    {
        using var device = new TestDevice();
        var host = NewHost();
        IEnumerator Body()
        {
            yield return Wait.Frame;
            // Switching off does not cut the body short: it runs on to its next yield, which is
            // why the following entry is still written, and is then never resumed.
            host.GameObject.SetActive(false);
            Write("after switching off");
            yield return Wait.Frame;
            Write("never");
        }
        var routine = host.StartRoutine(Body());
        device.Step();
        host.GameObject.SetActive(true);
        device.Step(2);
        Assert.True(routine.IsFinished);
        Assert.Equal(["after switching off"], device.Journal.Take());
    }

    public enum FailurePlace { FirstRun, LaterFrame, NestedIterator, UntilCondition }

    /// <summary>
    /// Being an iterator, it throws when it is advanced, not when it is called: FirstRun fails
    /// inside StartRoutine, LaterFrame in the first step. NestedIterator yields a second copy that
    /// fails the LaterFrame way, and UntilCondition fails in the condition instead of in a body.
    /// </summary>
    static IEnumerator Failing(FailurePlace place)
    {
        if (place == FailurePlace.FirstRun) throw new InvalidOperationException("routine broke");
        if (place == FailurePlace.NestedIterator) yield return Failing(FailurePlace.LaterFrame);
        if (place == FailurePlace.UntilCondition)
            yield return Wait.Until(() => throw new InvalidOperationException("routine broke"));
        yield return Wait.Frame;
        throw new InvalidOperationException("routine broke");
    }

    [Theory]
    [InlineData(FailurePlace.FirstRun)]
    [InlineData(FailurePlace.LaterFrame)]
    [InlineData(FailurePlace.NestedIterator)]
    [InlineData(FailurePlace.UntilCondition)]
    public void An_exception_in_a_routine_is_logged_as_an_error_and_ends_only_that_routine(FailurePlace place)
    {
        using var device = new TestDevice();
        var host = NewHost();
        // Sits on the same object, to show that its behaviours keep updating after the failure.
        var recorder = host.GameObject.AddBehaviour<Recorder>();
        var sibling = host.StartRoutine(Steps("sibling", Wait.Frame, Wait.Frame, Wait.Frame));
        var failing = host.StartRoutine(Failing(place));
        device.Journal.Take();

        device.Step(3);
        Assert.True(failing.IsFinished);
        Assert.True(sibling.IsFinished);
        Assert.True(recorder.IsRunning);
        var journal = device.Journal.Take();
        Assert.Equal(["sibling.1", "sibling.2", "sibling.3"], journal.Where(e => e.StartsWith("sibling")));
        Assert.Equal(3, journal.Count(e => e == "host.Update"));
        // Exactly one error, also when it passes through a nested iterator. Taking it is needed,
        // since disposing the device fails on errors left in the log.
        var error = Assert.Single(device.TakeErrors());
        Assert.Contains("routine broke", error);
    }
}
