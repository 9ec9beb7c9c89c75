/*
 * Checks UIPath, which finds UI objects by slash-separated names, starting at a canvas and going
 * down one level of children per step. Find returns null when nothing matches; Text, IsShown and
 * ClickButton build on such a path to read a text, test visibility or press a button. Each test
 * builds its own world.
 */
namespace CoilRush.Engine.Tests.UI;

public sealed class UIPathTests
{
    [Fact]
    public void Paths_FindFromCanvasRoots_HiddenObjectsIncluded()
    {
        var w = UiKit.NewWorld();
        var hud = Canvas.Create(w, "HUD");
        var bar = UIRect.Create("TopBar", hud.Transform);
        UIRect.Create("TimeText", bar.Transform).GameObject.AddComponent<UIText>().Text = "1:30";
        UIRect.Create("Popup", hud.Transform).GameObject.SetActive(false);
        var other = Canvas.Create(w, "HUD"); // same name: the next match is tried
        UIRect.Create("Only", other.Transform);

        Assert.Equal("1:30", UIPath.Text(w, "HUD/TopBar/TimeText")?.Text);
        Assert.Same(hud.GameObject, UIPath.Find(w, "HUD"));
        // Only the second HUD has this child, so the search must go on after the first HUD matches
        // by name but fails at the next step.
        Assert.NotNull(UIPath.Find(w, "HUD/Only"));
        Assert.NotNull(UIPath.Find(w, "HUD/Popup"));
        Assert.False(UIPath.IsShown(w, "HUD/Popup"));
        Assert.Null(UIPath.Find(w, "HUD/TimeText")); // only direct children per step
        Assert.Null(UIPath.Find(w, "Menu/TopBar"));
        Assert.Null(UIPath.Find(w, ""));
        // A world without any canvas gives null and does not throw.
        Assert.Null(UIPath.Find(new World(), "HUD"));

        GameObject.Destroy(hud.GameObject);
        // The destroyed canvas must stop matching at once, with no world step in between, and the
        // remaining HUD has no TopBar.
        Assert.Null(UIPath.Find(w, "HUD/TopBar"));
    }

    [Fact]
    public void Paths_MatchWholeNames_SkipEmptySteps_AndAllocateNothing()
    {
        var w = UiKit.NewWorld();
        var hud = Canvas.Create(w, "HUD");
        var bar = UIRect.Create("TopBar", hud.Transform);
        var time = UIRect.Create("TimeText", bar.Transform).GameObject;

        Assert.Same(time, UIPath.Find(w, "/HUD//TopBar/TimeText/"));
        Assert.Null(UIPath.Find(w, "HUD/Top"));
        Assert.Null(UIPath.Find(w, "HUD/TopBarX"));
        Assert.Null(UIPath.Find(w, "HU/TopBar"));
        // A path of slashes alone has no steps left once empty ones are skipped, so it finds
        // nothing, like the empty path.
        Assert.Null(UIPath.Find(w, "//"));

        // A bot looks its buttons up every frame of play, which must make no garbage.
        UIPath.Find(w, "HUD/TopBar/TimeText");
        // The lookup just before takes any first-call cost. The loop then measures a hit and a
        // miss, since a failed search takes a different route through the names.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            UIPath.Find(w, "HUD/TopBar/TimeText");
            UIPath.Find(w, "HUD/TopBar/Missing");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ClickButton_FiresOnlyAVisibleInteractableButton()
    {
        var w = UiKit.NewWorld();
        var menu = Canvas.Create(w, "Menu");
        var clicks = new List<string>();
        var play = UiKit.Button(menu.Transform, "Play", 0, 0, 100, 40, clicks);
        UiKit.Image(menu.Transform, "Logo", 0, 50, 100, 40);

        Assert.True(UIPath.ClickButton(w, "Menu/Play"));
        Assert.False(UIPath.ClickButton(w, "Menu/Logo"));
        Assert.False(UIPath.ClickButton(w, "Menu/Missing"));
        menu.Visible = false;
        Assert.False(UIPath.ClickButton(w, "Menu/Play"));
        menu.Visible = true;
        play.Interactable = false;
        Assert.False(UIPath.ClickButton(w, "Menu/Play"));
        // Exactly one entry shows that the refused clicks fired no listener, besides returning
        // false.
        Assert.Equal(["Play"], clicks);
    }
}
