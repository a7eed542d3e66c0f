/*
 * Checks that scene loads are deferred: Load notes a request, and the next step clears out the old
 * scene, builds the new one and runs its first frame. Scenes here are small builders that each
 * make one Recorder object, so the journal shows when a scene was built or torn down and
 * GameObject.Find shows what is left.
 */
namespace MahjongTable.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// The object carries the scene's name, so its journal entries tell which scene they come from.
    /// </summary>
    static void Build(string scene) => new GameObject($"{scene}.object").AddBehaviour<Recorder>();

    static SceneManager TwoScenes(TestDevice device)
    {
        // Registering stores the builders; nothing is built until a load is carried out.
        var scenes = device.Device.Scenes;
        scenes.Register("lobby", () => Build("lobby"));
        scenes.Register("table", () => Build("table"));
        return scenes;
    }

    [Fact]
    public void A_load_happens_at_the_start_of_the_next_step()
    {
        using var device = new TestDevice();
        var scenes = TwoScenes(device);
        var loaded = new List<string>();
        scenes.Loaded += loaded.Add;

        scenes.Load("lobby");
        Assert.Null(scenes.ActiveScene);
        Assert.True(scenes.IsLoadPending);
        Assert.Null(GameObject.Find("lobby.object"));

        device.Step();
        Assert.Equal("lobby", scenes.ActiveScene);
        Assert.False(scenes.IsLoadPending);
        Assert.Equal(["lobby"], loaded);
        // The new object goes through its whole start and first update within the loading step,
        // not one frame later.
        Assert.Equal(["lobby.object.Awake", "lobby.object.OnEnable", "lobby.object.Start", "lobby.object.Update",
            "lobby.object.LateUpdate"], device.Journal.Take());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_the_others_are_destroyed()
    {
        using var device = new TestDevice();
        var scenes = TwoScenes(device);
        scenes.Load("lobby");
        device.Step();
        // Only the root is marked; the child has no mark of its own and must survive through its
        // parent.
        var kept = new GameObject("kept") { KeepAcrossLoads = true };
        kept.AddBehaviour<Recorder>();
        var keptChild = new GameObject("kept.child");
        keptChild.Transform.SetParent(kept.Transform);
        var sceneObject = GameObject.Find("lobby.object")!;
        device.Journal.Take();

        scenes.Load("table");
        device.Step();
        Assert.Equal("table", scenes.ActiveScene);
        Assert.True(sceneObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.NotNull(GameObject.Find("table.object"));
        // The three are kept, its child and table.object.
        Assert.Equal(3, device.Device.Objects.Count);
        var journal = device.Journal.Take();
        // The old scene is torn down before the new builder runs, so the two never overlap.
        Assert.Equal(["lobby.object.OnDisable", "lobby.object.OnDestroy", "table.object.Awake"], journal.Take(3));
        Assert.DoesNotContain("kept.OnDestroy", journal);
    }

    [Fact]
    public void Only_the_last_load_asked_for_in_a_frame_is_built()
    {
        using var device = new TestDevice();
        var scenes = TwoScenes(device);
        scenes.Load("lobby");
        // Replaces the pending request, so the lobby builder never runs.
        scenes.Load("table");
        device.Step();
        Assert.Equal("table", scenes.ActiveScene);
        Assert.Null(GameObject.Find("lobby.object"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_the_current_one_stays()
    {
        using var device = new TestDevice();
        var scenes = TwoScenes(device);
        scenes.Load("lobby");
        device.Step();
        // The refusal comes from Load itself, not from the step; the step after it shows that no
        // request was left pending.
        Assert.Throws<ArgumentException>(() => scenes.Load("nowhere"));
        device.Step();
        Assert.Equal("lobby", scenes.ActiveScene);
        Assert.NotNull(GameObject.Find("lobby.object"));
    }
}
