using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The off-screen indicator overlay: an arrow at the screen's edge towards each rival the arena
/// camera does not see, red for one that would win a fight with the player, pale green for one the
/// player can eat. The arrows keep clear of the HUD: below its top row, above the hint and the
/// bottom banner, and moved along their edge out of the ranking and the boosts. The level
/// controller hides it in the boss phase.
/// </summary>
public sealed class OffScreenIndicator : Behaviour
{
    /// <summary>The camera whose view the arrows point out of.</summary>
    public Camera? view;

    /// <summary>The arrows, each a picture pointing right; as many rivals are shown at most.</summary>
    public UIImage[] arrows = Array.Empty<UIImage>();

    /// <summary>How far inside the screen's edge the arrows sit, in reference units.</summary>
    public float margin = 34f;

    /// <summary>Reference units kept clear along the top (the HUD's time, boss and kill labels) and the bottom (the banner).</summary>
    public float topClear;
    public float bottomClear;

    /// <summary>HUD rects an arrow moves along its edge to keep clear of, while they are shown (the ranking rows, the boosts).</summary>
    public UIRect[] keepClear = Array.Empty<UIRect>();

    /// <summary>Half an arrow's size and a little air, for keeping it clear of <see cref="keepClear"/>.</summary>
    private const float Reach = 28f;

    public static readonly Color Stronger = Color.FromHex("#FF4D5A");
    public static readonly Color Weaker = Color.FromHex("#9BF0A8");

    private UIRect? _rect;

    /// <summary>Arrows shown after the last update.</summary>
    public int shown { get; private set; }

    protected override void Start() => _rect = GameObject.GetComponent<UIRect>();

    // After the camera rig has moved the camera for this frame.
    protected override void LateUpdate()
    {
        var used = 0;
        var gp = GameplayManager.instance;
        var player = gp?.playerSnake;
        var snakes = gp?.bossFightManager?.snakesBases;
        var cam = view;
        if (snakes != null && player != null && cam != null && cam.GameObject.ActiveInHierarchy && _rect != null)
        {
            var size = _rect.Size;
            var origin = _rect.GetReferenceRect().Position;
            var half = size * 0.5f;
            var ct = cam.Transform;
            float perUnit = size.Y / (2f * MathF.Max(cam.OrthographicSize, 0.01f));
            var from = ct.Position;
            var right = ct.Right;
            var up = ct.Up;
            for (int i = 0; i < snakes.Count && used < arrows.Length; i++)
            {
                var s = snakes[i];
                if (s == player || s.isDead || !s.GameObject.ActiveInHierarchy) continue;
                var d = s.Transform.Position - from;
                var offset = new Vector2(Vector3.Dot(d, right) * perUnit, -Vector3.Dot(d, up) * perUnit);
                if (MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y) continue;
                // Along the line from the screen's centre to the rival, stopped at the inset edge.
                float top = topClear + margin, bottom = size.Y - bottomClear - margin;
                float sx = MathF.Abs(offset.X) > 1e-3f ? (half.X - margin) / MathF.Abs(offset.X) : float.MaxValue;
                float sy = offset.Y < -1e-3f ? (half.Y - top) / -offset.Y : offset.Y > 1e-3f ? (bottom - half.Y) / offset.Y : float.MaxValue;
                var at = half + offset * MathF.Min(sx, sy);
                at = clear(at, sideEdge: sx <= sy, top, bottom, size.X, origin);
                var arrow = arrows[used++];
                var r = arrow.Rect;
                r.AnchoredPosition = at;
                r.Rotation = MathF.Atan2(-offset.Y, offset.X) * MathUtil.Rad2Deg;
                arrow.Color = s.Level > player.Level ? Stronger : Weaker;
                if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < arrows.Length; i++)
            if (arrows[i].GameObject.ActiveSelf) arrows[i].GameObject.SetActive(false);
        shown = used;
    }

    /// <summary>
    /// Moves an arrow along its edge (up or down the side, left or right along the top or bottom)
    /// to the nearest place where it meets none of the shown <see cref="keepClear"/> rects.
    /// </summary>
    private Vector2 clear(Vector2 at, bool sideEdge, float top, float bottom, float width, Vector2 origin)
    {
        if (keepClear.Length == 0) return at;
        // The spans of the edge that the rects across the arrow's line block.
        Span<float> from = stackalloc float[keepClear.Length];
        Span<float> to = stackalloc float[keepClear.Length];
        int n = 0;
        foreach (var k in keepClear)
        {
            if (k == null || !k.GameObject.ActiveInHierarchy) continue;
            var r = k.GetReferenceRect();
            float x0 = r.X - origin.X - Reach, x1 = r.XMax - origin.X + Reach;
            float y0 = r.Y - origin.Y - Reach, y1 = r.YMax - origin.Y + Reach;
            if (sideEdge ? at.X <= x0 || at.X >= x1 : at.Y <= y0 || at.Y >= y1) continue;
            from[n] = sideEdge ? y0 : x0;
            to[n] = sideEdge ? y1 : x1;
            n++;
        }
        float v = sideEdge ? at.Y : at.X;
        float lo = sideEdge ? top : margin, hi = sideEdge ? bottom : width - margin;
        if (free(v, from[..n], to[..n])) return at;
        // Else the nearest end of a blocked span that is free and on the edge.
        float best = v, bestOff = float.MaxValue;
        for (int i = 0; i < 2 * n; i++)
        {
            float c = i < n ? from[i] : to[i - n];
            if (c < lo || c > hi || !free(c, from[..n], to[..n]) || MathF.Abs(c - v) >= bestOff) continue;
            best = c;
            bestOff = MathF.Abs(c - v);
        }
        if (sideEdge) at.Y = best;
        else at.X = best;
        return at;
    }

    private static bool free(float v, ReadOnlySpan<float> from, ReadOnlySpan<float> to)
    {
        for (int i = 0; i < from.Length; i++) if (v > from[i] && v < to[i]) return false;
        return true;
    }
}
