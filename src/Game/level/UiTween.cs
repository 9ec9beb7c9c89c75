/*
 * Moves, scales and fades UI objects, either at once or through tweens run by the object's world.
 * Each tween reads and writes its property through a pair of closures. The position and scale
 * methods need a UIRect on the object, while the alpha ones also accept an object without one.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Tweens on UI objects. Every tween targets the object's transform, so "kill the tweens of X" is one call.</summary>
public static class UiTween
{
    /// <summary>
    /// Moves, scales and fades share this one target, so stopping a move also stops a running fade.
    /// </summary>
    public static int Kill(GameObject go) => go.World.Tweens.Kill(go.Transform);

    public static Tween MoveX(GameObject go, float x, float duration)
    {
        var r = go.GetComponent<UIRect>()!;
        // Y is read afresh at each write, so a MoveY or SetY during the move keeps its effect.
        return go.World.Tweens.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), x, duration)
            .SetTarget(go.Transform).SetOwner(go);
    }

    public static Tween MoveY(GameObject go, float y, float duration)
    {
        var r = go.GetComponent<UIRect>()!;
        return go.World.Tweens.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), y, duration)
            .SetTarget(go.Transform).SetOwner(go);
    }

    public static void SetY(GameObject go, float y)
    {
        var r = go.GetComponent<UIRect>()!;
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
    }

    public static float GetX(GameObject go) => go.GetComponent<UIRect>()!.AnchoredPosition.X;

    public static void SetScale(GameObject go, float s) => go.GetComponent<UIRect>()!.Scale = new Vector2(s, s);

    public static Tween Scale(GameObject go, float to, float duration)
    {
        var r = go.GetComponent<UIRect>()!;
        // Starts from X alone and writes both axes, so a scale of (2, 1) turns uniform at the
        // first write.
        return go.World.Tweens.To(() => r.Scale.X, v => r.Scale = new Vector2(v, v), to, duration)
            .SetTarget(go.Transform).SetOwner(go);
    }

    /// <summary>Alpha of a canvas group (or of an image when the object has no group).</summary>
    public static float GetAlpha(GameObject go)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g != null) return g.Alpha;
        var img = go.GetComponent<UIImage>();
        // With neither group nor image the object counts as opaque, and SetAlpha leaves it
        // unchanged.
        return img?.Color.A ?? 1f;
    }

    public static void SetAlpha(GameObject go, float a)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g != null) { g.Alpha = a; return; }
        var img = go.GetComponent<UIImage>();
        if (img != null) img.Color = img.Color.WithAlpha(a);
    }

    /// <summary>
    /// Looks the component up at each read and write, so a group added during the fade takes over
    /// from the image.
    /// </summary>
    public static Tween Fade(GameObject go, float to, float duration) =>
        go.World.Tweens.To(() => GetAlpha(go), v => SetAlpha(go, v), to, duration).SetTarget(go.Transform).SetOwner(go);
}
