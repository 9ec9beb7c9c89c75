/*
 * Checks how scenes are loaded, stacked, unloaded and refused, and what happens to their objects.
 * Each test builds a Fixture, whose world has registered scenes but none loaded, then loads by
 * name or index and looks at the active scene, the loaded list and the shared event list. Loads
 * asked for between steps take effect at once, while one asked for inside a frame waits for the
 * next step. Recorders supply the events, so the order of teardown and start-up can be compared as
 * text.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>Scenes "menu" (index 0) and "level" (index 1), each with one recorded object named after the scene.</summary>
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly List<string> Events = new();

        public Fixture()
        {
            // Registering only stores a builder; the object is made when its scene loads.
            // RecordTicks goes off after Make, which leaves Awake, OnEnable, Start and the
            // teardown calls in the list but keeps per-frame lines out.
            foreach (var (name, index) in new[] { ("menu", 0), ("level", 1), ("hud", 2) })
                World.Scenes.Register(name, index, _ => Recorder.Make(World, name + "-obj", Events).RecordTicks = false);
        }

        public Scene Active => World.Scenes.ActiveScene;
        public string[] Loaded => World.Scenes.LoadedScenes.Select(s => s.Name).ToArray();
    }

    [Fact]
    public void LoadByNameAndByIndex_ReplacesTheScene_AndDestroysItsObjects()
    {
        var f = new Fixture();

        f.World.Scenes.LoadScene("menu");
        // Keep the reference now: after the next load Find no longer returns this object, and the
        // test still has to ask whether it was destroyed.
        var menuObj = f.World.Find("menu-obj")!;
        Assert.Equal("menu", f.Active.Name);
        Assert.Same(f.Active, menuObj.Scene);

        f.World.Scenes.LoadScene(1);

        Assert.Equal("level", f.Active.Name);
        Assert.Equal(1, f.Active.BuildIndex);
        Assert.Equal(["level"], f.Loaded);
        Assert.True(menuObj.IsDestroyed);
        Assert.Contains("menu-obj.OnDestroy", f.Events);
        Assert.Null(f.World.Find("menu-obj"));
        Assert.NotNull(f.World.Find("level-obj"));
    }

    [Fact]
    public void AdditiveLoadAndUnload_LeaveTheOtherSceneAlone()
    {
        var f = new Fixture();
        f.World.Scenes.LoadScene("level");
        f.World.Scenes.LoadSceneAdditive("hud");
        Assert.Equal(["level", "hud"], f.Loaded);
        // An additive load adds to the list but leaves the active scene as it was.
        Assert.Equal("level", f.Active.Name);
        var hudObj = f.World.Find("hud-obj")!;
        Assert.Equal("hud", hudObj.Scene.Name);

        f.World.Scenes.UnloadScene("hud");

        Assert.Equal(["level"], f.Loaded);
        Assert.True(hudObj.IsDestroyed);
        Assert.Contains("hud-obj.OnDestroy", f.Events);
        Assert.False(f.World.Find("level-obj")!.IsDestroyed);
    }

    [Fact]
    public void AdditiveLoadIntoNothing_BecomesTheActiveScene()
    {
        var f = new Fixture();

        f.World.Scenes.LoadSceneAdditive("hud");
        // A new object without a parent goes into the active scene, which here exists only because
        // of the additive load.
        var later = new GameObject(f.World, "later");

        Assert.Equal("hud", f.Active.Name);
        Assert.Same(f.Active, later.Scene);
        Assert.Same(later, f.World.Find("later"));
    }

    [Fact]
    public void DontDestroyOnLoad_ObjectsSurviveASingleLoad_OthersAreDestroyed()
    {
        var f = new Fixture();
        f.World.Scenes.LoadScene("menu");
        var keeper = Recorder.Make(f.World, "keeper", f.Events);
        var child = new GameObject(f.World, "keeper-child", keeper.Transform);
        // Only the root is marked; the child must follow it into the persistent scene. "plain" is
        // made alike but not marked, as the contrast.
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        var plain = Recorder.Make(f.World, "plain", f.Events);

        f.World.Scenes.LoadScene("level");

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(f.World.Scenes.Persistent, keeper.GameObject.Scene);
        Assert.Same(f.World.Scenes.Persistent, child.Scene);
        Assert.Same(keeper.GameObject, f.World.Find("keeper"));
        Assert.True(plain.IsDestroyed);
        Assert.Contains("plain.OnDestroy", f.Events);
        Assert.DoesNotContain("keeper.OnDestroy", f.Events);
    }

    [Fact]
    public void LoadRequestedDuringAFrame_AppliesAtTheStartOfTheNextFrame()
    {
        var f = new Fixture();
        f.World.Scenes.LoadScene("menu");
        var menu = (Recorder)f.World.Find("menu-obj")!.Components[0];
        menu.RecordTicks = true;
        // Step raises Frame before Update runs, so this fires in the second step only: the first
        // is frame 1, the next is frame 2.
        menu.UpdateHook = r => { if (f.World.Frame == 2) f.World.Scenes.LoadScene("level"); };
        f.World.Step();
        // Drops the lines from building and the first step, Start among them, so the next
        // comparison holds one frame's calls.
        f.Events.Clear();

        f.World.Step();
        Assert.Equal("menu", f.Active.Name);
        Assert.True(f.World.Scenes.HasPendingLoad);
        // The old scene finishes the frame that asked for the load, LateUpdate included.
        Assert.Equal(["menu-obj.Update", "menu-obj.LateUpdate"], f.Events);
        f.Events.Clear();

        f.World.Step();
        Assert.Equal("level", f.Active.Name);
        Assert.Equal(3, f.World.Frame);
        // The third step tears down the old scene before building the new one, and the new object
        // gets its Start in that same step. Its Update also belongs to the frame but isn't listed,
        // because the fixture turned ticks off.
        Assert.Equal(["menu-obj.OnDisable", "menu-obj.OnDestroy", "level-obj.Awake", "level-obj.OnEnable", "level-obj.Start"], f.Events);
    }

    [Fact]
    public void SceneLoaded_IsRaisedAfterTheSceneIsBuiltAndAwake()
    {
        var f = new Fixture();
        string? seen = null;
        // Copies the event list at the moment of the callback, so later events can't slip into the
        // comparison.
        f.World.Scenes.SceneLoaded += s => seen = $"{s.Name}:{string.Join(",", f.Events)}";

        f.World.Scenes.LoadScene("menu");

        // Start is absent because it waits for a step, and none has run.
        Assert.Equal("menu:menu-obj.Awake,menu-obj.OnEnable", seen);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("unload")]
    public void UnknownScenes_AreRefusedWithALogLine_AndChangeNothing(string how)
    {
        var f = new Fixture();
        f.World.Scenes.LoadScene("menu");

        if (how == "name") f.World.Scenes.LoadScene("nowhere");
        else if (how == "index") f.World.Scenes.LoadScene(42);
        else f.World.Scenes.UnloadScene("level");

        Assert.Equal("menu", f.Active.Name);
        Assert.False(f.World.Find("menu-obj")!.IsDestroyed);
        var expected = how switch
        {
            "name" => "Scene 'nowhere' couldn't be loaded",
            "index" => "Scene with build index 42 couldn't be loaded",
            _ => "Unload of scene 'level' failed",
        };
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(expected));
    }
}
