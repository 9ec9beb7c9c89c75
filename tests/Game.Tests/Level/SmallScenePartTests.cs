/*
 * Tests three small components in a bare World, without the game's harness: ScrollToEndValue,
 * NextSceneLoader and VisibleOutput. The first two act after a delay counted from activation, so
 * the tests step to just before and just after it.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class SmallScenePartTests
{
    /// <summary>
    /// Both axes start at -1, outside the normalized range of 0 to 1, so an axis still at -1 has
    /// not been written.
    /// </summary>
    private sealed class FakeScroll : Behaviour, IScrollView
    {
        public float horizontalNormalizedPosition { get; set; } = -1f;
        public float verticalNormalizedPosition { get; set; } = -1f;
    }

    [Theory]
    [InlineData(EnvPos.Vertical, 0.25f)]
    [InlineData(EnvPos.Horizontal, 1f)]
    public void ScrollToEndValue_SetsItsAxisHalfASecondAfterEachEnable(EnvPos axis, float value)
    {
        var w = new World(1);
        // Created inactive so that axis and value are set before the first enable starts the
        // delay.
        var go = new GameObject(w, "Scroll", active: false);
        var view = go.AddComponent<FakeScroll>();
        var c = go.AddComponent<ScrollToEndValue>();
        c.EnvPos = axis;
        c.value = value;
        float Moved() => axis == EnvPos.Vertical ? view.verticalNormalizedPosition : view.horizontalNormalizedPosition;
        float Other() => axis == EnvPos.Vertical ? view.horizontalNormalizedPosition : view.verticalNormalizedPosition;

        go.SetActive(true);
        w.StepSeconds(0.45);
        Assert.Equal(-1f, Moved());
        w.StepSeconds(0.1);
        Assert.Equal(value, Moved());
        Assert.Equal(-1f, Other());

        // Puts the mark back, so the value can only return if the second enable starts a new
        // delay.
        view.verticalNormalizedPosition = view.horizontalNormalizedPosition = -1f;
        go.SetActive(false);
        go.SetActive(true);
        w.StepSeconds(0.55);
        Assert.Equal(value, Moved());
    }

    [Fact]
    public void ScrollToEndValue_MovesTheEnginesScrollViewOnItsObject()
    {
        var w = new World(1);
        var canvas = Canvas.Create(w, "UI");
        var viewport = UIRect.Create("List", canvas.Transform).SetRect(0, 0, 300, 200);
        viewport.GameObject.SetActive(false);
        var view = viewport.GameObject.AddComponent<ScrollView>();
        // Content of 1000 in a viewport of 200 leaves 1000 - 200 = 800 to scroll, the offset
        // expected at the bottom end, where the normalized position is 0.
        view.Content = UIRect.Create("Content", viewport.Transform).SetRect(0, 0, 300, 1000);
        var c = viewport.GameObject.AddComponent<ScrollToEndValue>();
        c.value = 0f; // the bottom end

        viewport.GameObject.SetActive(true);
        w.StepSeconds(0.55);
        Assert.Equal(800f, view.Offset.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void NextSceneLoader_LoadsItsSceneOneSecondAfterActivation()
    {
        var w = new World(1);
        // The object is built when the scene loads, and scenename is set right after the component
        // is added, well before the one-second delay runs out.
        w.Scenes.Register("First", 0, _ => new GameObject(w, "Loader").AddComponent<NextSceneLoader>().scenename = "Second");
        w.Scenes.Register("Second", 1, _ => new GameObject(w, "Marker"));
        w.Scenes.LoadScene("First");
        w.StepSeconds(0.95);
        Assert.Equal("First", w.Scenes.ActiveScene.Name);
        w.StepSeconds(0.1);
        Assert.Equal("Second", w.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void VisibleOutput_HidesOutlineAndSpriteWhileUnseen_AndSkipsMissingOnes()
    {
        var w = new World(1);
        var go = new GameObject(w, "Item");
        var outline = go.AddComponent<Outline>();
        var spr = go.AddComponent<MeshRenderer>();
        var v = go.AddComponent<VisibleOutput>();
        v.highlighter = outline;
        v.spr = spr;

        v.SetVisible(false);
        Assert.False(outline.Enabled);
        Assert.False(spr.Enabled);
        v.SetVisible(true);
        Assert.True(outline.Enabled && spr.Enabled);

        // With spr unset, the call must still hide the outline without failing; the renderer stays
        // enabled because the component no longer refers to it.
        v.spr = null;
        v.OnBecameInvisible();
        Assert.False(outline.Enabled);
        Assert.True(spr.Enabled);
    }
}
