/*
 * Checks that the game's static accessors follow the current world and let go of a disposed one.
 * The Accessors table pairs each static name with the service it should return for a given
 * harness, so both tests can go through the same list. One test fills a world and disposes it. The
 * other keeps two worlds alive on one thread and steps them in turn, since stepping a world makes
 * it the current one.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests;

/// <summary>Each world has its own game: the static names see the current one, and a disposed one is gone.</summary>
public class WorldTests
{
    /// <summary>Every static name the game reaches a world's objects through, with the object it must give for a harness.</summary>
    private static readonly (string name, Func<object?> read, Func<GameHarness, object?> own)[] Accessors =
    [
        ("GameplayManager.instance", () => GameplayManager.instance, g => g.World.GetService<GameplayManager>()),
        ("GameManager.instance", () => GameManager.instance, g => g.World.GetService<GameManager>()),
        ("AudioManager.instance", () => AudioManager.instance, g => g.World.GetService<AudioManager>()),
        ("CameraManager.instance", () => CameraManager.instance, g => g.World.GetService<CameraManager>()),
        ("ScoreManager.instance", () => ScoreManager.instance, g => g.World.GetService<ScoreManager>()),
        ("GeneralAudioManager.Instance", () => GeneralAudioManager.Instance, g => g.World.GetService<GeneralAudioManager>()),
        ("MaxAdManager.Instance", () => MaxAdManager.Instance, g => g.World.GetService<MaxAdManager>()),
        ("MyPlayerPrefs.store", () => MyPlayerPrefs.store, g => g.World.GetService<KeyValueStore>()),
    ];

    /// <summary>
    /// Each call adds another copy to the given world, which lets a test create a second ad service
    /// on purpose.
    /// </summary>
    private static MaxAdManager AddAds(GameHarness g) => new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();

    [Fact]
    public void ADisposedHarnessLeavesNoControllerStoreOrRecordBehind()
    {
        var g = new GameHarness();
        var ads = AddAds(g);
        // Moves the ads into the persistent scene, which unloading ordinary scenes does not clear,
        // so Dispose has to empty it as well.
        GameObject.DontDestroyOnLoad(ads.GameObject);
        g.Play();
        g.Seconds(1);
        GameBootstrap.RecordLevel("bossBeaten", 1000);
        // Without this check the nulls after Dispose would prove nothing, as an accessor that was
        // never set would pass too.
        Assert.All(Accessors, a => Assert.True(a.read() != null, a.name + " is not set in a live game"));

        g.Dispose();

        Assert.Null(World.Current);
        Assert.All(Accessors, a => Assert.True(a.read() == null, a.name + " outlived its world"));
        Assert.All(Accessors, a => Assert.True(a.own(g) == null, a.name + " is still a service of the disposed world"));
        Assert.Empty(GameBootstrap.levels);
        Assert.True(ads.IsDestroyed);
        Assert.Empty(g.World.Scenes.Persistent.RootObjects);
        Assert.All(g.World.Scenes.LoadedScenes, s => Assert.Empty(s.RootObjects));
    }

    [Fact]
    public void TwoLiveWorldsOnOneThreadSeeOnlyTheirOwnObjects()
    {
        using var a = new GameHarness();
        var adsA = AddAds(a);
        using var b = new GameHarness();
        var adsB = AddAds(b);
        Assert.False(adsB.IsDestroyed, "the other world's ad service counted as a first copy");
        var second = AddAds(a);
        a.Step();
        Assert.Same(second, a.World.GetService<MaxAdManager>()); // a second copy in one world takes over
        Assert.Same(adsB, b.World.GetService<MaxAdManager>());
        a.Play();
        // World a played last and is current, so the level belongs to a alone. That is why the
        // loop below expects 1 for a and 0 for b.
        GameBootstrap.RecordLevel("bossBeaten", 1000);

        // Going b, a, b switches in both directions, so a value left over from the world before
        // would show up.
        foreach (var (g, levels) in new[] { (b, 0), (a, 1), (b, 0) })
        {
            g.Step(); // the world that steps is the current one
            Assert.Same(g.World, World.Current);
            // The null check is needed because two nulls are also the same reference, and a
            // missing service would pass.
            Assert.All(Accessors, x => Assert.True(x.own(g) != null && ReferenceEquals(x.read(), x.own(g)), x.name + " shows another world's object"));
            Assert.Equal(levels, GameBootstrap.levelsCompleted);
        }
        // Play was called on a only, so b must still be in its menu.
        Assert.Equal("arena", a.Gameplay.phase);
        Assert.Equal("menu", b.Gameplay.phase);
    }
}
