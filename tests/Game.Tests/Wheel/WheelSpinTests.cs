/*
 * Tests the spin from the draw to the awarded piece. A press on Turn pays the price, draws a piece
 * and a number of full turns, and sets finalAngle. When the wheel stops, the angle is turned back
 * into a piece index, and that piece is the one paid. The tests compare this index with
 * PieceUnderPointer, which measures the drawn wheel and does not use the controller's angle table.
 * Chance is removed either by letting one piece alone qualify or by reseeding the world's random
 * source just before the draw. The remaining tests watch the two clocks: the wheel turns on real
 * time while the game's own time stands still.
 */
using System.Numerics;
using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>Spinning: the angle table, the draws, paying for spins, the real-time spin and the pointer.</summary>
public class WheelSpinTests
{
    // The stop angle of each piece, as the wheel's geometry says it must be.
    private static readonly int[] StopAngles = [-90, -135, -180, -225, -270, -315, -360, -45];

    /// <summary>The piece whose middle is nearest the pointer's tip, as the wheel is drawn now.</summary>
    private static int PieceUnderPointer(MiniGameController wheel)
    {
        // Both points are taken as drawn, with the wheel's rotation applied, so the answer follows
        // what the player sees and can contradict the angle table.
        var tip = UIPath.Get<UIRect>(wheel.World, "LuckyWheel/Screen/Pointer/Tip")!.GetDrawnCenter();
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            var sensor = wheel.wheelParent!.GetChild(k).Find("Sensor")!.GameObject.GetComponent<UIRect>()!;
            var d = Vector2.Distance(tip, sensor.GetDrawnCenter());
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best;
    }

    [Fact]
    public void Every_piece_stops_under_the_pointer_at_its_angle_after_5_6_or_7_turns_and_is_the_one_awarded()
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g);
        // A rotation of 0 is the same position as -360, the stop angle of piece 6.
        Assert.Equal(6, PieceUnderPointer(wheel)); // at rest
        Assert.Equal(StopAngles, wheel.sectorsAngles);
        foreach (int turns in new[] { 5, 6, 7 })
        {
            for (int k = 0; k < 8; k++)
            {
                // The wheel turns towards negative angles, so full turns are subtracted. Piece 3
                // after 6 turns is -225 - 2160 = -2385.
                float final = StopAngles[k] - 360f * turns;
                wheel.wheelParent!.GameObject.GetComponent<UIRect>()!.Rotation = final;
                Assert.True(k == PieceUnderPointer(wheel), $"piece {k}, {turns} turns: {PieceUnderPointer(wheel)} is under the pointer");
                // The remainder keeps the sign of the dividend, so -2385 gives -225, the value in
                // the table. Piece 6 is the special case: -360 - 1800 leaves 0 and not -360, and
                // the lookup must still find it.
                wheel.startAngle = final % 360f;
                wheel.GiveAwardByAngle();
                Assert.True(k == wheel.rewardIndex, $"piece {k}, {turns} turns: piece {wheel.rewardIndex} awarded");
            }
        }
    }

    [Fact]
    public void A_spin_drawing_piece_3_with_6_turns_ends_at_minus_225_minus_2160_and_awards_piece_3()
    {
        // The controlled draw with only piece 3 qualifying lands there; spins go on until one draws 6 turns.
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g, WheelKit.Always(3));
        // At 10 gold a spin the 100 gold at the start pays for all nine tries, whatever the prizes
        // add.
        for (int spin = 0; ; spin++)
        {
            Assert.True(spin < 9, "no spin drew 6 turns");
            Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
            // The target is fixed by the press itself, so it can be read before the wheel has
            // moved and compared once the spin is over.
            var final = wheel.finalAngle;
            Assert.True(g.World.StepUntil(() => UIPath.IsShown(g.World, LuckyWheelScene.Popup), 240));
            Assert.Equal(3, wheel.rewardIndex);
            Assert.Equal(3, PieceUnderPointer(wheel));
            Assert.Equal(wheel.PiecesOfWheel[3].rewardAmount.ToString(), g.Label($"{LuckyWheelScene.Popup}/Body/Amount").Text);
            WheelKit.Claim(g);
            // The prize is claimed before this check, because the next round can press Turn only
            // after the popup has been dealt with.
            if (final != -225f - 2160f) continue;
            // The full turns are dropped once the wheel has stopped: -2385 becomes -225, from
            // where a next spin would start.
            Assert.Equal(-225f, wheel.startAngle);
            return;
        }
    }

    [Theory]
    // chances 10, 40, 70, 100 on pieces 0 to 3: the first whose chance reaches the draw
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(39, 1)]
    [InlineData(70, 2)]
    [InlineData(95, 3)]
    public void The_controlled_draw_takes_the_first_piece_whose_chance_reaches_the_draw(int draw, int piece)
    {
        using var g = new GameHarness(quiet: true);
        // A piece qualifies when its chance is at least the draw, so the bounds are inclusive: 10
        // still takes piece 0, and 11 passes on to piece 1.
        var wheel = WheelKit.Open(g, Chances(10, 40, 70, 100));
        NextDraw(g, draw);
        Assert.Equal(piece, wheel.GetRewardIndex());
    }

    [Fact]
    public void With_no_piece_qualifying_the_controlled_draw_repeats_the_previous_one_piece_0_at_first()
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g, Chances(10, 40, 70, 80));
        // 95 is above the highest chance, 80, so no piece qualifies. The draw of 39 then moves the
        // result to piece 1, and the second 95 shows that the fallback is the last result and not
        // always piece 0.
        NextDraw(g, 95);
        Assert.Equal(0, wheel.GetRewardIndex());
        NextDraw(g, 39);
        Assert.Equal(1, wheel.GetRewardIndex());
        NextDraw(g, 95);
        Assert.Equal(1, wheel.GetRewardIndex());
    }

    private static Action<MiniGameController> Chances(params int[] first) => c =>
    {
        c.controlResultReward = true;
        // Pieces past the given list get -1, below the lowest possible draw of 0. A chance of 0
        // would still qualify on a draw of 0.
        for (int i = 0; i < 8; i++) c.PiecesOfWheel[i].rewardChance = i < first.Length ? first[i] : -1;
    };

    /// <summary>Reseeds the world's random source so that its next 0-to-99 draw is <paramref name="value"/>.</summary>
    private static void NextDraw(GameHarness g, int value)
    {
        // Tries seeds in order until one gives the wanted first draw, so the same value leads to
        // the same seed on each run. The reseeding holds for the next draw only: another use of
        // the world's random source before GetRewardIndex would take that number.
        for (int seed = 1; seed < 100_000; seed++)
        {
            if (new Rand(seed).RangeInclusive(0, 99) != value) continue;
            g.World.Rand.Reseed(seed);
            return;
        }
        Assert.Fail($"no seed draws {value}");
    }

    [Fact]
    public void With_100_gold_a_10_gold_spin_goes_ten_times_and_the_eleventh_press_leaves_Turn_off_for_the_visit()
    {
        using var g = new GameHarness(quiet: true);
        // Energy prizes leave the gold alone, so ten spins at 10 use up the 100 exactly.
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Energy, 1));
        for (int i = 0; i < 10; i++)
        {
            WheelKit.Spin(g);
            WheelKit.Claim(g);
        }
        Assert.Equal(0, wheel.totalGold);
        Assert.Equal(10, wheel.totalEnergy);
        Assert.True(wheel.turnButton!.Interactable, "claiming turns Turn back on");
        // The press itself is accepted, since the button is still on. It is the missing gold that
        // refuses the spin and switches the button off.
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        g.Seconds(3);
        Assert.False(wheel.isStarted);
        Assert.False(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        Assert.False(wheel.turnButton.Interactable);
        Assert.False(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        Assert.Equal("0", WheelKit.Label(g, "Gold"));
        Assert.Equal(0, MyPlayerPrefs.GetInt("totalGold", -1));
        // The refused eleventh press is not recorded as a spin.
        Assert.Equal(10, WheelKit.Record(g).spins);
    }

    [Fact]
    public void A_spin_lasts_2_5_seconds_of_real_time_while_the_game_below_stays_frozen_and_leaving_unfreezes_it()
    {
        using var g = new GameHarness();
        // The feed turns on game time, even in the menu.
        g.Step();
        var feed = g.Gameplay.gameItemParent!.GetComponentInChildren<Rotate>()!.Transform;
        var turned = feed.Rotation;
        g.Step(10);
        Assert.NotEqual(turned, feed.Rotation);
        var wheel = WheelKit.Open(g);
        Assert.Equal(0f, g.World.TimeScale);
        // The world's time and the feed's rotation are both noted here, so that the checks after
        // the spin can show that neither moved.
        var frozenAt = g.World.Time;
        turned = feed.Rotation;

        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        var angles = new List<float>();
        for (int i = 0; i < 144; i++) // 2.4 s
        {
            g.Step();
            angles.Add(wheel.wheelParent!.GameObject.GetComponent<UIRect>()!.Rotation);
        }
        Assert.True(wheel.isStarted, "stopped before 2.5 s");
        // The limit is below the 144 samples, so a few equal angles in neighbouring frames are
        // allowed.
        Assert.True(angles.Distinct().Count() > 100, "the wheel does not turn frame by frame");
        // Brings the total to 2.55 s, so the end of the spin is held between 2.4 and 2.55 s.
        g.Seconds(0.15);
        Assert.False(wheel.isStarted, "still turning after 2.55 s");
        Assert.Equal(frozenAt, g.World.Time);
        Assert.Equal(turned, feed.Rotation);

        g.Seconds(0.2);
        Assert.True(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        WheelKit.Claim(g);
        wheel.UnloadMiniGame();
        g.Seconds(0.55);
        Assert.Equal(0f, g.World.TimeScale); // 0.6 s of real time first
        // The wait is now 0.65 s, just past the 0.6 s that leaving takes.
        g.Seconds(0.1);
        Assert.Equal(1f, g.World.TimeScale);
        Assert.Null(MiniGameController.ins);
        Assert.Null(g.World.Scenes.GetSceneByName(LuckyWheelScene.Name));
        g.Step();
        Assert.NotEqual(turned, feed.Rotation);
        g.Play();
        Assert.Equal("arena", g.Gameplay.phase);
    }

    [Fact]
    public void A_cards_time_hold_outlasts_the_wheel_and_the_wheel_spins_under_it()
    {
        using var g = new GameHarness(quiet: true);
        var card = new object();
        var wheel = WheelKit.Open(g);
        // The hold is kept under the card object and is separate from the TimeScale the wheel
        // sets. Leaving the wheel therefore gives back only its own freeze.
        g.World.HoldTime(card);
        WheelKit.Spin(g); // on real time, held or not
        WheelKit.Claim(g);
        wheel.UnloadMiniGame();
        g.Seconds(0.7);
        // TimeScale is 1 again, yet the world's time does not advance until the card releases its
        // hold.
        Assert.Equal(1f, g.World.TimeScale);
        Assert.True(g.World.IsTimeHeld);
        var t = g.World.Time;
        g.Step(5);
        Assert.Equal(t, g.World.Time);
        g.World.ReleaseTime(card);
        g.Step();
        Assert.True(g.World.Time > t);
    }

    [Theory]
    // the tag of the pieces' middle sensors, whether the pointer ticks and the header follows
    [InlineData(Stopper.enterTag, true)]
    [InlineData(Stopper.leaveTag, false)]
    public void The_pointer_ticks_at_each_piece_it_passes_and_with_PinPoint_pins_only_the_leave_rule_fires(string sensorTag, bool ticks)
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g, WheelKit.Always(3));
        // Retagging the sensors after the build decides which of the pointer's two rules can meet
        // them during the spin.
        for (int k = 0; k < 8; k++) wheel.wheelParent!.GetChild(k).Find("Sensor")!.GameObject.Tag = sensorTag;
        var animator = UIPath.Get<PointerAnimator>(g.World, "LuckyWheel/Screen/Pointer")!;
        g.Step();
        // The pointer already rests on piece 6, so ticks from before the spin are taken as the
        // baseline and subtracted.
        int atRest = animator.ticks;
        var pointer = UIPath.Get<UIRect>(g.World, "LuckyWheel/Screen/Pointer")!;
        var swings = new HashSet<int>();
        // The spin to piece 3 covers at least 5 × 360 + 225 degrees, which is 45 pieces of 45
        // degrees.
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        while (wheel.isStarted)
        {
            g.Step();
            // Rounding to whole degrees keeps tiny differences from counting as separate swings.
            swings.Add((int)MathF.Round(pointer.Rotation));
        }
        var header = g.Label($"{LuckyWheelScene.Header}/HeaderText");
        var headerIcon = UIPath.Get<UIImage>(g.World, $"{LuckyWheelScene.Header}/HeaderIcon")!;
        Assert.True(header.GameObject.ActiveSelf, "the first spin shows the header");
        if (ticks)
        {
            // Five or more turns pass dozens of pieces; at full speed some slip between two frames.
            Assert.InRange(animator.ticks - atRest, 12, 60);
            Assert.True(swings.Count > 3, "the pointer never swings");
            Assert.Equal(wheel.PiecesOfWheel[3].rewardAmount.ToString(), header.Text);
            Assert.Same(wheel.PiecesOfWheel[3].rewardIcon, headerIcon.Sprite);
        }
        else
        {
            Assert.Equal(atRest, animator.ticks);
            Assert.False(animator.GetBool(PointerAnimator.IsPlay));
            // The header still shows piece 6, as the first spin set it.
            Assert.Equal(wheel.PiecesOfWheel[6].rewardAmount.ToString(), header.Text);
        }
        Assert.Empty(Autoplay.Errors(g));
    }
}
