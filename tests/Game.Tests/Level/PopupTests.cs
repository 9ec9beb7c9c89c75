/*
 * Follows two menu popups through their tweens, reading position, scale and alpha at the start,
 * just after the way in and just after the way out.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class PopupTests
{
    [Fact]
    public void TheFreeCoinsPanelSlidesInAndOutAndItsRewardPaysAndCloses()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var gm = GameManager.instance!;
        gm.showAdPanel();
        // The panel takes input from the first moment, while it is still 4000 units away from its
        // resting place at 0.
        Assert.True(gm.adPanelParent!.Interactable && gm.adPanelParent.BlocksRaycasts);
        Assert.Equal(4000f, gm.adPanel!.GameObject.GetComponent<UIRect>()!.AnchoredPosition.Y);
        g.Seconds(0.45);
        Assert.Equal(0f, gm.adPanel.GameObject.GetComponent<UIRect>()!.AnchoredPosition.Y, 2);
        gm.giveFreeCoinsReward(500);
        // The reward of 500 comes on top of 2000 coins already held. Input is cut at once, but the
        // object stays active until the slide out ends.
        Assert.Equal(2500, MyPlayerPrefs.getCoins());
        Assert.False(gm.adPanelParent.Interactable || gm.adPanelParent.BlocksRaycasts);
        Assert.True(gm.adPanelParent.GameObject.ActiveSelf, "still sliding out");
        g.Seconds(0.45);
        Assert.False(gm.adPanelParent.GameObject.ActiveSelf);
        Assert.Equal("2.5K", g.Label("UI/MainMenu/CoinsText").Text);
    }

    [Fact]
    public void TheAdNotAvailablePopupBouncesInThenFadesAfterTwoSeconds()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var gm = GameManager.instance!;
        gm.showAdNotAvailable();
        Assert.Equal(0f, gm.adNotAvailable!.GetComponent<UIRect>()!.Scale.X);
        g.Seconds(0.55);
        Assert.Equal(1f, gm.adNotAvailable.GetComponent<UIRect>()!.Scale.X, 3);
        Assert.Equal(1f, gm.adNotAvailable.Alpha);
        // 3.05 s after opening, which covers the bounce, the two seconds of rest and the fade.
        g.Seconds(2.5);
        Assert.Equal(0f, gm.adNotAvailable.Alpha, 3);
        Assert.True(gm.adNotAvailable.GameObject.ActiveSelf, "stays active at alpha 0");
    }
}
