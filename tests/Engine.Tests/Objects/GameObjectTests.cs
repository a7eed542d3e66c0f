/*
 * Tests finding, destroying, switching and walking over game objects in a parent and child tree.
 * Recorders put on the objects write their callbacks to the device's journal, and a Take after the
 * setup leaves only the entries of the action under test. The changes are checked straight after
 * the call, mostly without a frame in between, because they must take effect at once.
 */
namespace MahjongTable.Engine.Tests.Objects;

public class GameObjectTests
{
    public enum Standing { Active, Inactive, UnderInactiveParent, Destroyed, ChildOfDestroyed }

    /// <summary>An object named "wanted" and tagged "Wall", put into the given standing.</summary>
    static GameObject Wanted(Standing standing)
    {
        // The parent is made for each standing, so that two cases can act on it alone and reach
        // the wanted object only through the tree.
        var parent = new GameObject("parent");
        var wanted = new GameObject("wanted") { Tag = "Wall" };
        wanted.Transform.SetParent(parent.Transform);
        switch (standing)
        {
            case Standing.Inactive: wanted.SetActive(false); break;
            case Standing.UnderInactiveParent: parent.SetActive(false); break;
            case Standing.Destroyed: GameObject.Destroy(wanted); break;
            case Standing.ChildOfDestroyed: GameObject.Destroy(parent); break;
        }
        // The reference is handed back even when the object is destroyed, so the caller can
        // compare it with what a search finds.
        return wanted;
    }

    [Theory]
    [InlineData(Standing.Active, true)]
    [InlineData(Standing.Inactive, false)]
    [InlineData(Standing.UnderInactiveParent, false)]
    [InlineData(Standing.Destroyed, false)]
    [InlineData(Standing.ChildOfDestroyed, false)]
    public void Find_by_name_or_tag_sees_only_active_objects(Standing standing, bool found)
    {
        using var device = new TestDevice();
        var wanted = Wanted(standing);
        // One search by name and two by tag must agree: the object itself when it is active,
        // otherwise null or an empty list.
        Assert.Equal(found ? wanted : null, GameObject.Find("wanted"));
        Assert.Equal(found ? wanted : null, GameObject.FindWithTag("Wall"));
        Assert.Equal(found ? [wanted] : [], GameObject.FindAllWithTag("Wall"));
    }

    [Fact]
    public void FindAllWithTag_gives_the_active_ones_in_the_order_they_were_made()
    {
        using var device = new TestDevice();
        var first = new GameObject("first") { Tag = "Wall" };
        // Made between the two expected objects with the same tag, so only its inactive state can
        // keep it out of the result.
        new GameObject("hidden") { Tag = "Wall" }.SetActive(false);
        new GameObject("other") { Tag = "Counter" };
        var last = new GameObject("last") { Tag = "Wall" };
        Assert.Equal([first, last], GameObject.FindAllWithTag("Wall"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_each_gets_OnDestroy_once()
    {
        using var device = new TestDevice();
        var parent = new GameObject("parent");
        parent.AddBehaviour<Recorder>();
        var child = new GameObject("child");
        child.AddBehaviour<Recorder>();
        child.Transform.SetParent(parent.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.AddBehaviour<Recorder>();
        grandchild.Transform.SetParent(child.Transform);
        // A frame runs first so that the Start and update entries are out of the way and the
        // journal below holds only the effects of destroying.
        device.Step();
        device.Journal.Take();

        GameObject.Destroy(parent);
        // The child is already gone with its parent. A second call must add nothing to the
        // journal.
        GameObject.Destroy(child);
        Assert.All([parent, child, grandchild], o => Assert.True(o.IsDestroyed));
        // The count falls to zero without a step, so the objects leave the device during Destroy.
        Assert.Equal(0, device.Device.Objects.Count);
        // The deepest object goes first and the parent last, and each gets OnDisable directly
        // before its own OnDestroy.
        Assert.Equal(["grandchild.OnDisable", "grandchild.OnDestroy", "child.OnDisable", "child.OnDestroy",
            "parent.OnDisable", "parent.OnDestroy"], device.Journal.Take());

        // A later frame must not call the destroyed behaviours or repeat their callbacks.
        device.Step();
        Assert.Empty(device.Journal.Entries);
    }

    [Fact]
    public void Switching_a_parent_off_and_on_reaches_its_children_but_not_a_child_switched_off_itself()
    {
        using var device = new TestDevice();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.AddBehaviour<Recorder>();
        child.Transform.SetParent(parent.Transform);
        var hidden = new GameObject("hidden");
        hidden.AddBehaviour<Recorder>();
        hidden.Transform.SetParent(parent.Transform);
        // Switched off in its own right, and its OnDisable is dropped by the Take below. From here
        // on the parent's switches must not produce entries for it.
        hidden.SetActive(false);
        device.Journal.Take();

        parent.SetActive(false);
        Assert.Equal(["child.OnDisable"], device.Journal.Take());
        // Only the child comes back: an object runs when both its own switch and those above it
        // are on, and the hidden one keeps its own switch off.
        parent.SetActive(true);
        Assert.Equal(["child.OnEnable"], device.Journal.Take());
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_switches_it_off_and_back_on()
    {
        using var device = new TestDevice();
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var moved = new GameObject("moved");
        var recorder = moved.AddBehaviour<Recorder>();
        device.Journal.Take();

        // The object's own switch stays on. The change of parent alone is enough to send
        // OnDisable, and taking the parent away sends OnEnable.
        moved.Transform.SetParent(inactive.Transform);
        Assert.False(recorder.IsRunning);
        Assert.Equal(["moved.OnDisable"], device.Journal.Take());

        moved.Transform.SetParent(null);
        Assert.Equal(["moved.OnEnable"], device.Journal.Take());
    }

    [Fact]
    public void A_walk_over_the_behaviours_leaves_out_objects_made_during_it_and_passes_over_those_destroyed()
    {
        using var device = new TestDevice();
        var first = new GameObject("first");
        first.AddBehaviour<Recorder>();
        first.AddBehaviour<Recorder>();
        var second = new GameObject("second");
        second.AddBehaviour<Recorder>();
        var third = new GameObject("third");
        third.AddBehaviour<Recorder>();

        var seen = new List<string>();
        foreach (var behaviour in device.Device.Objects.LiveBehaviours())
        {
            seen.Add(behaviour.GameObject.Name);
            // The three changes are made once, at the first behaviour seen, while the walk is
            // still inside the first object.
            if (seen.Count != 1) continue;
            // This addition goes to the very object being walked. The walk had two of its
            // behaviours in view and must give only these, so "first" appears twice and not three
            // times.
            first.AddBehaviour<Recorder>();
            new GameObject("made").AddBehaviour<Recorder>();
            // Destroyed before the walk reaches it, so it is skipped although it was there when
            // the walk began.
            GameObject.Destroy(second);
        }
        Assert.Equal(["first", "first", "third"], seen);
        // A new walk sees the result of the changes. The behaviours stay grouped by object in the
        // order the objects were made, so the late addition to "first" comes before "third".
        Assert.Equal(["first", "first", "first", "third", "made"], device.Device.Objects.LiveBehaviours().Select(b => b.GameObject.Name));
    }
}
