using CoilRush.Engine;
using CoilRush.Game;
using CoilRush.Game.Tests.Level;

namespace CoilRush.Game.Tests.Services;

/// <summary>The autopilot with ads: it waits out each card touching nothing, closes it once its close control shows, and pays through rewarded cards.</summary>
public sealed class AutopilotAdTests
{
    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>The start-up scene with the ad service and the autopilot for three levels.</summary>
    private static GameHarness PilotedGame(AutopilotMode mode) => new(ads: true, boot: o =>
    {
        o.Autopilot = true;
        o.AutopilotKeys = mode == AutopilotMode.Keys;
        o.Levels = 3;
    });

    [Theory]
    [InlineData(AutopilotMode.Pointer)]
    [InlineData(AutopilotMode.Keys)]
    public void ThePilotRevivesThroughTheCard_ClosesEachInterstitial_TakesTheMultipliedCollectionOnTheSecondLevel_AndQuitsOnceNoCardIsUp(AutopilotMode mode)
    {
        using var g = PilotedGame(mode);
        var s = g.Services!;
        var ui = UISystem.Of(g.World);
        long touches() => g.World.Input.KeyPresses + ui.PointerClicks;
        // Cards by what asked for them: the revive offer, the multiplied collection and the
        // interstitials are this test's; the wheel's double (second menu) and the level's boosts
        // (from the second level) ask for videos of their own.
        var cards = new Dictionary<string, int>();
        int maxRewarded = 0; // the revivals' and the multiplier's cards from MAX

        string source()
        {
            var (network, format, _) = s.CardShowing!.Value;
            if (format == AdFormat.Interstitial) return "interstitial";
            var asked = GameManager.instance?.rewardAd?.Target;
            if (asked is ReviveUiManager or CoinMulAd && network == AdNetwork.Max) maxRewarded++;
            return asked switch
            {
                ReviveUiManager => "revive",
                CoinMulAd => "multiplier",
                MiniGameController => "wheel",
                UpgradeRewardAd => "boost",
                _ => "other: " + asked?.GetType().Name,
            };
        }

        // Steps until the condition, checking that while a card counts down the pilot touches nothing and holds no steering.
        void StepUntil(Func<bool> done, double seconds, string what)
        {
            long before = -1;
            for (int i = 0; i < seconds * 60 && !done(); i++)
            {
                bool counting = s.IsCardShowing && s.CardCloseButton == null;
                if (counting && before < 0)
                {
                    before = touches();
                    var from = source();
                    cards[from] = cards.GetValueOrDefault(from) + 1;
                }
                if (counting)
                {
                    Assert.Equal(before, touches());
                    Assert.Null(g.World.Input.ScriptedStick);
                    Assert.Equal(System.Numerics.Vector2.Zero, g.World.Input.KeyboardStick());
                }
                if (!s.IsCardShowing) before = -1;
                Assert.False(s.IsCardShowing && g.World.QuitRequested, "it quit under a card");
                g.Step();
            }
            Assert.True(done(), what);
        }

        for (int level = 0; level < 3; level++)
        {
            // The second menu visits the wheel first, with its video.
            StepUntil(() => GameplayManager.instance is { phase: "arena" } && MaxAdManager.Instance!.IsRewardReady()
                && !GameManager.instance!.oneTimeWatchAdClicked && !s.IsCardShowing, 40, "Play, with a rewarded ad ready and none on its way");
            Boards.Calm(g);
            Boards.Die(g);
            StepUntil(() => Gp.phase == "arena" && !g.Player.isDead && !s.IsCardShowing, 20, "the revival through the rewarded card");
            g.Seconds(1);
            Boards.Die(g);
            var current = Gp;
            StepUntil(() => GameplayManager.instance != current && !s.IsCardShowing, 30, "the collection and the reload");
        }
        StepUntil(() => g.World.QuitRequested, 2, "the quit after the third level");

        var report = GameBootstrap.Report(g.World);
        var levels = Assert.IsType<List<Dictionary<string, object?>>>(report["levels"]);
        Assert.Equal(3, levels.Count);
        Assert.Equal(1000, levels[0]["payout"]);
        Assert.InRange((int)levels[1]["payout"]!, 2000, 5000); // the multiplied collection
        Assert.Equal(1000, levels[2]["payout"]);
        Assert.Equal(4, maxRewarded); // three revivals, one multiplier
        Assert.Equal(2, s.ShownCount(AdNetwork.Max, AdFormat.Interstitial)); // after each plain collection
        Assert.Equal((3, 1, 2), (cards.GetValueOrDefault("revive"), cards.GetValueOrDefault("multiplier"), cards.GetValueOrDefault("interstitial")));
        Assert.True(cards.GetValueOrDefault("wheel") >= 1, "no card for the wheel's double");
        Assert.DoesNotContain(cards.Keys, k => k.StartsWith("other", StringComparison.Ordinal));
        Assert.False(s.IsCardShowing);
        // The keys pilot presses by keys only, the other by clicks only.
        Assert.Equal(0, mode == AutopilotMode.Keys ? ui.PointerClicks : ui.KeyClicks);
    }

    [Theory]
    [InlineData(AutopilotMode.Pointer)]
    [InlineData(AutopilotMode.Keys)]
    public void ABoostsVideoInTheArena_FindsThePilotSteeringNothingFromItsFirstFrame_AndItSteersAgainOnceTheCardIsClosed(AutopilotMode mode)
    {
        using var g = PilotedGame(mode);
        var s = g.Services!;
        bool steering() => g.World.Input.ScriptedStick != null || g.World.Input.KeyboardStick() != System.Numerics.Vector2.Zero;
        // The pilot presses the boosts from its second level on, while it steers through the arena.
        g.Until(() => s.IsCardShowing && GameManager.instance?.rewardAd?.Target is UpgradeRewardAd && Gp.phase == "arena", 60 * 6, "a boost's video");
        Assert.False(steering(), "the pilot still steers as the card comes up");
        long touches = g.World.Input.KeyPresses + UISystem.Of(g.World).PointerClicks;
        g.Until(() => s.CardCloseButton != null, 12, "the card's close control");
        Assert.Equal(touches, g.World.Input.KeyPresses + UISystem.Of(g.World).PointerClicks);
        g.Until(() => !s.IsCardShowing, 2, "the pilot closing the card");
        g.Until(() => steering() || Gp.phase != "arena", 2, "the pilot steering again");
    }
}
