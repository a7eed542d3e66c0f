/*
 * Checks that several devices can live side by side in one process without sharing state. Each
 * keeps its own single instances, objects and clock, while Device.Current names the one entered
 * last and not yet left. Tests that look at the state before any Enter run their body through
 * OnFreshThread, since what is current belongs to the thread.
 */
namespace MahjongTable.Engine.Tests.Core;

public class DeviceTests
{
    sealed class Counter
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Keeps the device that was current during its own Update, which can't be seen from outside
    /// while Step runs.
    /// </summary>
    sealed class CurrentWatcher : Behaviour
    {
        public Device? SeenInUpdate { get; private set; }

        protected override void Update() => SeenInUpdate = Device.Current;
    }

    static Device NewDevice(string name) => new(new DeviceOptions { Name = name, LogSink = new RecordingLogSink() });

    /// <summary>Runs the check on a thread of its own, where no earlier test can have left a device current.</summary>
    static void OnFreshThread(Action check)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left unhandled on this thread would end the test process, so it is kept
            // and thrown again on the test's thread after the join.
            try { check(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        // Join gives up after ten seconds, so a check that hangs fails the test instead of
        // blocking the run.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the check did not finish");
        if (failure != null) throw failure;
    }

    [Fact]
    public void Each_device_holds_its_own_single_instances()
    {
        var a = NewDevice("a");
        var b = NewDevice("b");
        a.Single<Counter>().Value = 3;

        Assert.Same(a.Single<Counter>(), a.Single<Counter>());
        Assert.NotSame(a.Single<Counter>(), b.Single<Counter>());
        Assert.Equal(0, b.Single<Counter>().Value);

        // Drops the instance holding 3; the next request makes a new one, which starts at 0.
        a.ResetSingle<Counter>();
        Assert.Equal(0, a.Single<Counter>().Value);
    }

    [Fact]
    public void Enter_makes_a_device_current_and_a_nested_scope_gives_the_outer_one_back() => OnFreshThread(() =>
    {
        var a = NewDevice("a");
        var b = NewDevice("b");
        Assert.False(Device.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => Device.Current);

        using (a.Enter())
        {
            Assert.Same(a, Device.Current);
            using (b.Enter())
                Assert.Same(b, Device.Current);
            Assert.Same(a, Device.Current);
            // Entering the device that is already current must nest as well: leaving the inner
            // scope gives back a, not an empty state.
            using (a.Enter())
                Assert.Same(a, Device.Current);
            Assert.Same(a, Device.Current);
        }
        Assert.False(Device.HasCurrent);
    });

    [Fact]
    public void Stepping_a_device_runs_its_frame_as_current_and_leaves_the_caller_current() => OnFreshThread(() =>
    {
        var a = NewDevice("a");
        var b = NewDevice("b");
        CurrentWatcher watcher;
        // The watcher is made while b is current and so belongs to b; it stays there after the
        // scope ends.
        using (b.Enter())
            watcher = new GameObject("watcher").AddBehaviour<CurrentWatcher>();
        Assert.Same(b, watcher.Device);

        using (a.Enter())
        {
            // Steps b from within a's scope: Step must make b current for the frame and then put a
            // back, and only b's clock may count the frame.
            b.Step(TestDevice.FRAME);
            Assert.Same(a, Device.Current);
        }
        Assert.Same(b, watcher.SeenInUpdate);
        Assert.Equal(1, b.Clock.FrameCount);
        Assert.Equal(0, a.Clock.FrameCount);
        Assert.False(Device.HasCurrent);
    });

    [Fact]
    public void Objects_belong_to_the_device_they_were_made_in()
    {
        var a = NewDevice("a");
        var b = NewDevice("b");
        using (a.Enter())
            new GameObject("shared name");
        using (b.Enter())
        {
            Assert.Null(GameObject.Find("shared name"));
            // The count shows that b holds no object at all, not merely that the search by name
            // missed one.
            Assert.Equal(0, b.Objects.Count);
        }
        using (a.Enter())
            Assert.NotNull(GameObject.Find("shared name"));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_time_that_is_negative_or_not_a_number_counts_as_none(float deltaSeconds)
    {
        var device = NewDevice("a");
        device.Step(0.5f);
        device.Step(deltaSeconds);
        // The first step brings the time to 0.5 and the second must add nothing. A NaN added to
        // the clock would turn all later times into NaN.
        Assert.Equal(0.5, device.Clock.Time);
        Assert.Equal(0, device.Clock.DeltaTime);
        // The refused time still counts as a frame: only its length is taken as zero.
        Assert.Equal(2, device.Clock.FrameCount);
    }
}
