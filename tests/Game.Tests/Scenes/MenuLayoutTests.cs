/*
 * Gathers the active buttons under the main menu and three background panels as named rectangles,
 * then compares them pairwise and with the top edge of the banner. The harness first steps until
 * the native ad has arrived and one banner strip is visible, because the layout is judged with
 * both ads present. The theory repeats this with the side rewards switched off and on.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Scenes;

/// <summary>The main menu as a fresh install sees it with ads: every control clear of the others and of the bottom banner.</summary>
public sealed class MenuLayoutTests
{
    private static readonly string[] Backs = ["UI/MainMenu/CoinsBack", "UI/MainMenu/GemsBack", NativeAdPanel.Path];

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // remote config shows the upgrades' side boosts too
    public void NoButtonOfTheMenuOverlapsAnotherOrTheNativeAdPanel_AndAllStandAboveTheBanner(bool sideRewards)
    {
        using var g = new GameHarness(ads: true);
        MaxAdManager.Instance!.showsiderewards = sideRewards;
        g.Until(() => AdmobNative.Instance?.adNative != null && g.Services!.VisibleStrips(AdFormat.Banner).Count == 1, 5, "the native ad and the banner");
        g.Step();

        var menu = UIPath.Find(g.World, "UI/MainMenu")!;
        var blocks = menu.GetComponentsInChildren<UIButton>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (name: b.GameObject.Name, rect: b.Rect.GetReferenceRect()))
            .Concat(Backs.Select(p => (name: p[(p.LastIndexOf('/') + 1)..], rect: UIPath.Get<UIRect>(g.World, p)!.GetReferenceRect())))
            .ToList();
        Assert.True(UIPath.IsShown(g.World, NativeAdPanel.Path));
        // Shows that the switch reached the menu; otherwise both theory cases could measure the
        // same set of controls and still pass.
        Assert.Equal(sideRewards, blocks.Any(b => b.name == "LevelBoost"));
        Assert.Contains(blocks, b => b.name == "FreeCoinsButton");

        var overlaps = new List<string>();
        // Starting j at i + 1 compares each pair once and never a rectangle with itself.
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                if (blocks[i].rect.Overlaps(blocks[j].rect)) overlaps.Add($"{blocks[i].name} / {blocks[j].name}");
        Assert.Empty(overlaps);

        // Y grows downwards, so YMax is a lower edge: the banner's top is the menu's bottom less
        // the banner's height, and a control may touch it but not pass it.
        float bannerTop = menu.GetComponent<UIRect>()!.GetReferenceRect().YMax - AdSize.StandardHeight;
        Assert.All(blocks, b => Assert.True(b.rect.YMax <= bannerTop, $"{b.name} reaches under the banner"));
    }
}
