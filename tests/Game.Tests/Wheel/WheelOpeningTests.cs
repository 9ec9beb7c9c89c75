/*
 * Checks what the wheel does between the menu press and the first spin. Each test makes its own
 * GameHarness, opens the wheel through WheelKit.Open, and compares three views of the same totals:
 * the controller's fields, the counter labels and MyPlayerPrefs. Saved values have to exist before
 * the wheel opens, so they go in through the harness's prepareSave, while piece data goes in
 * through the setup action. The labels count up over time, so they are read only after enough
 * steps have passed.
 */
using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>Opening the wheel: its totals from the store, the counters counting up, the pieces built, the game frozen.</summary>
public class WheelOpeningTests
{
    private static readonly string[] Keys = ["totalGold", "totalEnergy", "totalLife", "totalMoney", "totalGem1", "totalGem2", "totalGem3", "totalGem4"];

    [Fact]
    public void The_first_opening_counts_100_gold_up_from_0_and_writes_all_eight_keys_to_the_disk()
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g);
        Assert.All(Keys, k => Assert.True(MyPlayerPrefs.HasKey(k), k));
        // Flushed, not only held: the file on disk has them already.
        var file = File.ReadAllText(MyPlayerPrefs.store!.FilePath);
        Assert.All(Keys, k => Assert.Contains($"\"{k}\"", file));
        Assert.Equal(100, MyPlayerPrefs.GetInt("totalGold"));

        // Each label is sampled before its step, so seen[0] is the counter as the wheel opens and
        // seen[39] comes 39 steps later. At 60 steps a second that is 0.65 s, long enough for the
        // count to reach 100.
        var seen = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            seen.Add(int.Parse(WheelKit.Label(g, "Gold")));
            g.Step();
        }
        Assert.True(seen[0] < 10, $"starts at {seen[0]}");
        Assert.Equal(seen.OrderBy(x => x), seen); // never down
        Assert.True(seen.Distinct().Count() > 10, "it jumps instead of counting");
        Assert.Equal(100, seen[^1]);
        Assert.Equal("10", g.Label("LuckyWheel/Screen/Price/TurnCostText").Text);
        Assert.Equal(100, wheel.totalGold);
    }

    [Fact]
    public void Saved_totals_load_as_they_are_and_an_existing_0_stays_0()
    {
        using var g = new GameHarness(quiet: true, prepareSave: s =>
        {
            s.SetInt("totalGold", 0);
            s.SetInt("totalGem2", 7);
        });
        var wheel = WheelKit.Open(g);
        g.Seconds(0.6);
        Assert.Equal("0", WheelKit.Label(g, "Gold"));
        Assert.Equal("7", WheelKit.Label(g, "Gem2"));
        // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, MyPlayerPrefs.GetInt("totalGold", -1));
        Assert.Equal(0, MyPlayerPrefs.GetInt("totalEnergy", -1)); // missing ones are written
        // Nothing to pay with: the first press switches Turn off.
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        g.Step();
        Assert.False(wheel.turnButton!.Interactable);
        Assert.False(wheel.isStarted);
    }

    [Fact]
    public void A_second_opening_loads_what_the_first_saved()
    {
        using var g = new GameHarness(quiet: true);
        // With the same prize on all eight pieces, the result does not depend on where the random
        // spin stops.
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Energy, 5));
        WheelKit.Spin(g);
        WheelKit.Claim(g);
        wheel.UnloadMiniGame();
        // Leaving takes 0.6 s of real time, so the wheel is gone only after a wait longer than
        // that.
        g.Seconds(0.7);
        Assert.Null(MiniGameController.ins);
        // The 100 starting gold less the 10 for one spin leaves 90.
        Assert.Equal(90, MyPlayerPrefs.GetInt("totalGold"));
        Assert.Equal(5, MyPlayerPrefs.GetInt("totalEnergy"));

        WheelKit.Open(g);
        g.Seconds(0.6);
        Assert.Equal("90", WheelKit.Label(g, "Gold"));
        Assert.Equal("5", WheelKit.Label(g, "Energy"));
    }

    [Fact]
    public void The_pieces_are_built_in_order_each_turned_45_degrees_on_and_dressed_from_its_data()
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g);
        var parent = wheel.wheelParent!;
        Assert.Equal(8, parent.ChildCount);
        var data = WheelPieces.Default();
        for (int k = 0; k < 8; k++)
        {
            var piece = parent.GetChild(k).GameObject;
            Assert.Equal("Piece " + (k + 1), piece.Name);
            var rect = piece.GetComponent<UIRect>()!;
            // IEEERemainder brings the difference to the nearest full turn, so equal directions
            // match however they are written. Piece 7 at -45 gives -45 - 315 = -360, which becomes
            // 0.
            Assert.True(MathF.Abs(MathF.IEEERemainder(rect.Rotation - 45f * k, 360f)) < 0.01f, $"piece {k} at {rect.Rotation}");
            var p = piece.GetComponent<PieceObject>()!;
            Assert.Equal(k, p.index);
            Assert.Equal(data[k].rewardCategory, p.rewardCategory);
            Assert.Equal(data[k].rewardAmount.ToString(), p.rewardAmount!.Text);
            Assert.Equal(data[k].backgroundColor, p.backgroundImage!.Color);
            // The category's icon, on the piece and in the piece data the popup reads.
            Assert.Same(WheelArt.Icon(data[k].rewardCategory), p.rewardIcon!.Sprite);
            Assert.Same(p.rewardIcon.Sprite, wheel.PiecesOfWheel[k].rewardIcon);
        }
        Assert.Empty(Autoplay.Errors(g));
    }

    [Fact]
    public void Custom_backgrounds_replace_the_pieces_own_in_white()
    {
        // Each background is its own texture, so the Same check below also catches a piece given
        // its neighbour's picture.
        var custom = Enumerable.Range(0, 8).Select(i => new Texture2D(2, 2, "bg" + i)).ToArray();
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g, c =>
        {
            c.useCustomBackgrounds = true;
            c.CustomBackgrounds = custom;
        });
        for (int k = 0; k < 8; k++)
        {
            var bg = wheel.wheelParent!.GetChild(k).GameObject.GetComponent<PieceObject>()!.backgroundImage!;
            Assert.Same(custom[k], bg.Sprite);
            Assert.Equal(Color.White, bg.Color);
        }
    }
}
