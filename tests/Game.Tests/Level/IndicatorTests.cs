using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>The off-screen indicator: edge arrows towards the rivals the arena camera does not show.</summary>
public class IndicatorTests
{
    private static OffScreenIndicator Indicator(GameHarness g) => UIPath.Get<OffScreenIndicator>(g.World, HudOffers.Indicator)!;

    private static StandInRival Rival(GameHarness g, Vector3 offset, int level)
    {
        var s = SnakeModels.BuildSnake<StandInRival>(g.World, "StandIn", g.Player.Transform.Position + offset);
        s.snakeHead?.GameObject.SetActive(false);
        s.Level = level;
        g.Gameplay.bossFightManager!.snakesBases.Add(s);
        return s;
    }

    /// <summary>
    /// Level 1 is drawn as weaker and level 2 already as stronger, which puts the change of colour
    /// right above the player's starting level.
    /// </summary>
    [Theory]
    // where the rival stands from the player (x right, z up the screen), its level, then the arrow: side of the screen, angle, colour
    [InlineData(80f, 0f, 1, "right", 0f, "weaker")]
    [InlineData(-80f, 0f, 30, "left", 180f, "stronger")]
    [InlineData(0f, 90f, 1, "top", 90f, "weaker")]
    [InlineData(0f, -90f, 2, "bottom", -90f, "stronger")]
    [InlineData(4f, 2f, 50, "none", 0f, "")]          // on screen: no arrow
    public void AnArrowAtTheEdgePointsTowardsEachOffScreenRival_RedWhenItIsStronger(float x, float z, int level, string side, float angle, string colour)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Player.stopTemp = true;
        g.Gameplay.bossFightManager!.snakesBases.RemoveAll(s => s != g.Player);
        Rival(g, new Vector3(x, 0, z), level);
        g.Step(3);
        var ind = Indicator(g);
        if (side == "none")
        {
            Assert.Equal(0, ind.shown);
            Assert.All(ind.arrows, a => Assert.False(a.GameObject.ActiveSelf));
            return;
        }
        Assert.Equal(1, ind.shown);
        var arrow = ind.arrows[0];
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var at = arrow.Rect.AnchoredPosition;
        var size = UIPath.Get<UIRect>(g.World, HudOffers.Indicator)!.Size;
        // Gives the arrow's distance from the edge it belongs to. At the top and bottom the strips
        // kept free for the HUD and the banner, topClear and bottomClear, are taken off first, so
        // the same margin holds on all four sides.
        var edge = side switch { "right" => size.X - at.X, "left" => at.X, "top" => at.Y - ind.topClear, _ => size.Y - ind.bottomClear - at.Y };
        Assert.Equal(ind.margin, edge, 1);
        // The remainder brings the difference into -180 to 180, so a rotation of 358 against an
        // expected 0 counts as -2 and not as 358.
        Assert.InRange(MathF.IEEERemainder(arrow.Rect.Rotation - angle, 360f), -5f, 5f);
        Assert.Equal(colour == "stronger" ? OffScreenIndicator.Stronger : OffScreenIndicator.Weaker, arrow.Color);
    }

    [Fact]
    public void AnArrowAtAnyAngle_StaysClearOfTheHudsLabels_TheRanking_TheBoostsAndTheBanner()
    {
        using var g = new GameHarness(quiet: true);
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>(); // the boosts need it
        g.Play();
        g.Player.stopTemp = true;
        var fight = g.Gameplay.bossFightManager!;
        fight.snakesBases.RemoveAll(s => s != g.Player);
        var rival = Rival(g, new Vector3(200, 0, 0), 1);
        // Waits until the speed boost is both shown and at rest at X 0; a button still sliding in
        // would be tested at the wrong place.
        g.Until(() => UIPath.IsShown(g.World, HudOffers.SpeedBoost) && UIPath.Get<UIRect>(g.World, HudOffers.SpeedBoost)!.AnchoredPosition.X == 0f, 11, "the boosts");
        Assert.Equal(0, g.World.Log.ExceptionsCaught);

        string[] fixedParts = ["UI/HUD/TimeBack", "UI/HUD/KillBack", "UI/HUD/BossBack", "UI/HUD/Hint", HudOffers.LevelBoost, HudOffers.MagnetBoost, HudOffers.SpeedBoost];
        var ranking = Enumerable.Range(0, 3).Select(i => UIPath.Get<UIRect>(g.World, $"{HudOffers.RankRows}/Row{i}")!).ToList();
        // Makes sure that at least one ranking row is visible, since hidden rows are skipped below
        // and would let the check pass for nothing.
        Assert.Contains(ranking, r => r.GameObject.ActiveInHierarchy);
        var ind = Indicator(g);
        var screen = UIPath.Get<UIRect>(g.World, HudOffers.Indicator)!.GetReferenceRect();
        // Y grows downwards, so the banner's top edge is the screen's bottom minus the banner's
        // height.
        float bannerTop = screen.YMax - AdSize.StandardHeight;
        var hits = new List<string>();
        // Goes round the player in 72 steps of 5 degrees and collects the collisions, so a failure
        // lists every bad angle with the part it hits.
        for (int deg = 0; deg < 360; deg += 5)
        {
            float a = deg * MathUtil.Deg2Rad;
            // At 200 units the rival is off screen at any angle, so the arrow is due throughout.
            rival.Transform.Position = g.Player.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 200f;
            g.Step();
            Assert.Equal(1, ind.shown);
            var arrow = ind.arrows[0].Rect.GetReferenceRect();
            var others = fixedParts.Select(p => (p, UIPath.Get<UIRect>(g.World, p)!))
                .Concat(ranking.Where(r => r.GameObject.ActiveInHierarchy).Select(r => (r.GameObject.Name, r)));
            foreach (var (name, r) in others)
                if (arrow.Overlaps(r.GetReferenceRect())) hits.Add($"{deg}°: {name}");
            if (arrow.YMax > bannerTop) hits.Add($"{deg}°: the banner");
            // The bottom edge is missing here because the banner check just above is the tighter
            // limit.
            if (arrow.X < screen.X || arrow.XMax > screen.XMax || arrow.Y < screen.Y) hits.Add($"{deg}°: off screen");
        }
        Assert.Empty(hits);
    }

    [Fact]
    public void TheIndicatorIsHiddenInTheMenuAndInTheBossPhase()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        // A rival off screen is already there in the menu, so the indicator is hidden because of
        // the phase and not for want of something to show.
        Rival(g, new Vector3(80, 0, 0), 1);
        g.Step(2);
        Assert.False(UIPath.IsShown(g.World, HudOffers.Indicator));
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.PlayButton));
        g.Step(3);
        Assert.True(UIPath.IsShown(g.World, HudOffers.Indicator));
        Assert.Equal(1, Indicator(g).shown);
        // Runs past the start of the boss phase.
        g.Seconds(81);
        Assert.Equal("boss", g.Gameplay.phase);
        Assert.False(UIPath.IsShown(g.World, HudOffers.Indicator));
        Assert.False(g.Gameplay.indicatorRend!.ActiveSelf);
    }
}
