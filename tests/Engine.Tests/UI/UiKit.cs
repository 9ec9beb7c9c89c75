/*
 * Builds a world with a chosen screen size, fills it with images and buttons, and plays pointer
 * input into it for UI tests. Each press, move or release sets the pointer and then steps the
 * world once, so a test can assert as soon as the call returns.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>Small builders and pointer gestures shared by the UI tests.</summary>
internal static class UiKit
{
    public static World NewWorld(float width = 1280, float height = 720)
    {
        var w = new World(1);
        w.Input.ScreenSize = new Vector2(width, height);
        return w;
    }

    public static UIImage Image(Transform parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var r = UIRect.Create(name, parent).SetRect(x, y, width, height);
        var img = r.GameObject.AddComponent<UIImage>();
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A button with instant visuals whose clicks are counted into <paramref name="clicks"/>.</summary>
    public static UIButton Button(Transform parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var img = Image(parent, name, x, y, width, height);
        var b = img.GameObject.AddComponent<UIButton>();
        b.FadeDuration = 0f;
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static void Press(World w, Vector2 at) { w.Input.SetPointer(at, true); w.Step(); }
    public static void Move(World w, Vector2 to) { w.Input.SetPointer(to, true); w.Step(); }
    public static void Release(World w, Vector2 at) { w.Input.SetPointer(at, false); w.Step(); }

    /// <summary>
    /// A tap is a drag over no distance, so it takes three frames: press, one held frame at the
    /// same point, release.
    /// </summary>
    public static void Tap(World w, Vector2 at) => Drag(w, at, at);

    public static void Drag(World w, Vector2 from, Vector2 to)
    {
        Press(w, from);
        Move(w, to);
        // Released at the end point, so the release itself adds no movement.
        Release(w, to);
    }

    /// <summary>
    /// Rounds away float noise so that whole rectangles can be compared; 10.004 becomes 10 at two
    /// digits.
    /// </summary>
    public static Rect Rounded(Rect r, int digits = 2) => new(
        MathF.Round(r.X, digits), MathF.Round(r.Y, digits), MathF.Round(r.Width, digits), MathF.Round(r.Height, digits));
}
