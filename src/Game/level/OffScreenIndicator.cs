using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The off-screen indicator overlay: an arrow at the screen's edge towards each rival the arena
/// camera does not see, red for one that would win a fight with the player, pale green for one the
/// player can eat. The level controller hides it in the boss phase.
/// </summary>
public sealed class OffScreenIndicator : Behaviour
{
    /// <summary>The camera whose view the arrows point out of.</summary>
    public Camera? view;

    /// <summary>The arrows, each a picture pointing right; as many rivals are shown at most.</summary>
    public UIImage[] arrows = Array.Empty<UIImage>();

    /// <summary>How far inside the screen's edge the arrows sit, in reference units.</summary>
    public float margin = 34f;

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
                float sx = MathF.Abs(offset.X) > 1e-3f ? (half.X - margin) / MathF.Abs(offset.X) : float.MaxValue;
                float sy = MathF.Abs(offset.Y) > 1e-3f ? (half.Y - margin) / MathF.Abs(offset.Y) : float.MaxValue;
                var at = half + offset * MathF.Min(sx, sy);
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
}
