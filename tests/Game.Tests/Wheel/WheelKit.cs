using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>Opens the lucky wheel from the menu, with scene data of a test's choosing, and plays it.</summary>
internal static class WheelKit
{
    /// <summary>The menu's LUCKY WHEEL pressed, the wheel's scene built with <paramref name="setup"/> applied.</summary>
    public static MiniGameController Open(GameHarness g, Action<MiniGameController>? setup = null)
    {
        if (setup != null)
            g.World.Scenes.Register(LuckyWheelScene.Name, LuckyWheelScene.BuildIndex, s => LuckyWheelScene.Build(s, g.World, setup));
        g.Step();
        Assert.True(UIPath.ClickButton(g.World, Hud.LuckyWheelButton), "no LUCKY WHEEL button in the menu");
        g.Step();
        return MiniGameController.ins ?? throw new Xunit.Sdk.XunitException("the wheel did not open");
    }

    /// <summary>Eight pieces of one prize.</summary>
    public static Action<MiniGameController> All(Reward category, int amount) => c =>
    {
        c.PiecesOfWheel = Enumerable.Range(0, 8).Select(_ => WheelPieces.Piece(category, amount, 100, "#4D7CFE")).ToArray();
    };

    /// <summary>Every spin lands on piece <paramref name="k"/>: the controlled draw with only it qualifying.</summary>
    public static Action<MiniGameController> Always(int k) => c =>
    {
        c.controlResultReward = true;
        for (int i = 0; i < c.PiecesOfWheel.Length; i++) c.PiecesOfWheel[i].rewardChance = i == k ? 100 : -1;
    };

    public static Action<MiniGameController> Then(this Action<MiniGameController> a, Action<MiniGameController> b) => c => { a(c); b(c); };

    /// <summary>Presses Turn and steps until the prize popup is open.</summary>
    public static void Spin(GameHarness g)
    {
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton), "Turn cannot be pressed");
        Assert.True(g.World.StepUntil(() => UIPath.IsShown(g.World, LuckyWheelScene.Popup), 60 * 4), "no popup after the spin");
    }

    /// <summary>Claims the prize and lets the counters finish.</summary>
    public static void Claim(GameHarness g)
    {
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.ClaimButton), "no Claim to press");
        g.Seconds(0.6);
    }

    public static MaxAdManager Ads(GameHarness g, bool allOff = false)
    {
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        ads.snakedisableallads4 = allOff;
        return ads;
    }

    public static WheelRecord Record(GameHarness g) => WheelRecord.Of(g.World);

    public static string Label(GameHarness g, string row) => g.Label($"{LuckyWheelScene.Totals}/{row}/Count").Text;
}
