using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Flattens the visible UI into draw commands: active canvases in sort order, each subtree in
/// hierarchy order, an object's image before its text. Window pixels, with canvas-group alpha and
/// button tints multiplied into the colours; invisible draws are left out. A drawn backdrop that
/// hides what is behind it (<see cref="UIImage.HidesBehind"/>) drops the UI collected before it.
/// The keyboard focus ring follows the focused button's subtree, so whatever is drawn over the
/// button covers it too. A rect's <see cref="UIRect.Rotation"/> turns its drawing and everything
/// under it about its centre: each command's rect is the unturned one moved to where the turns of
/// its ancestors carry its centre, with the sum of all the turns as its own rotation. A rect that
/// clips its children (<see cref="UIRect.ClipChildren"/>) wraps them in a clip begin and end, and
/// their draws wholly outside it are left out.
/// </summary>
public static class UIDrawList
{
    /// <summary>Ring thickness and its gap to the button in reference units, and the fewest pixels each gets in a small window.</summary>
    private const float RingWidth = 4f, MinRingPixels = 3f, RingGap = 2f, MinGapPixels = 2f;

    /// <summary>Appends the world's UI draws; a world without canvases adds nothing.</summary>
    public static void Collect(World world, List<UIDrawCommand> into)
    {
        var ui = world.GetService<UISystem>();
        if (ui != null) Collect(ui, into);
    }

    internal static void Collect(UISystem ui, List<UIDrawCommand> into)
    {
        var list = ui.Canvases;
        int start = into.Count;
        var ring = new Ring(ui.Navigator.RingTarget, ui.Navigator.RingColor, ui.World.UnscaledTime);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var root = c.RootLayout();
            Walk(c.GameObject, in root, true, 1f, Color.White, c.ScaleFactor, start, in ring, in Turn.None, null, into);
        }
    }

    private readonly struct Ring(UIButton? target, Color color, double time)
    {
        public readonly UIButton? Target = target;
        public readonly Color Color = color;
        public readonly double Time = time;
    }

    /// <summary>The turns of a rect and its ancestors: window pixels to where they are drawn, and the sum of the angles.</summary>
    private readonly struct Turn(Matrix3x2 matrix, float degrees)
    {
        public static readonly Turn None = new(Matrix3x2.Identity, 0f);

        public readonly Matrix3x2 Matrix = matrix;
        public readonly float Degrees = degrees;
        public bool Any => Degrees != 0f || !Matrix.IsIdentity;

        /// <summary>This turn after one more about <paramref name="centre"/> (pixels), done first as it is the inner one.</summary>
        public Turn Then(float degrees, Vector2 centre) => new(About(degrees, centre) * Matrix, Degrees + degrees);

        /// <summary>Anticlockwise on a y-down screen for positive degrees.</summary>
        public static Matrix3x2 About(float degrees, Vector2 centre) => Matrix3x2.CreateRotation(-degrees * MathUtil.Deg2Rad, centre);

        public Rect Place(Rect r)
        {
            if (!Any) return r;
            var c = Vector2.Transform(r.Center, Matrix);
            return new Rect(c.X - r.Width * 0.5f, c.Y - r.Height * 0.5f, r.Width, r.Height);
        }
    }

    private static void Walk(GameObject go, in UILayout parent, bool isRoot, float alpha, Color tint, float sf, int start, in Ring ring, in Turn parentTurn, Rect? clip, List<UIDrawCommand> into)
    {
        if (!go.ActiveInHierarchy) return;
        var r = go.GetComponent<UIRect>();
        var layout = parent;
        var turn = parentTurn;
        var childClip = clip;
        if (r != null)
        {
            if (!isRoot && r.CanvasOwner != null) return; // a nested canvas draws in its own turn
            if (!isRoot) layout = r.Child(in parent, visual: true);
            if (r.Group != null) alpha *= r.Group.Alpha;
            if (alpha <= 0f) return;
            if (r.Button != null) tint *= r.Button.CurrentTint;
            float own = r.Rotation;
            if (own != 0f) turn = parentTurn.Then(own, layout.ToRect().Scaled(sf).Center);
            // Its own turn leaves its centre in place: only the ancestors' carry it.
            var self = own != 0f ? new Turn(parentTurn.Matrix, turn.Degrees) : turn;
            if (r.Image != null) AddImage(r.Image, in self, in layout, alpha, tint, sf, start, clip, into);
            if (r.Text != null) AddText(r.Text, in self, in layout, alpha, tint, sf, clip, into);
            if (r.Particles != null) AddParticles(r.Particles, in turn, in layout, alpha, tint, sf, into);
            if (r.ClipChildren)
            {
                // A clip is an upright window rect: the turns of a clipping rect are not carried into it.
                var window = self.Place(layout.ToRect().Scaled(sf));
                childClip = clip is { } outer ? outer.Intersect(in window) : window;
            }
        }
        var t = go.Transform;
        if (childClip != clip)
        {
            var inner = childClip!.Value;
            if (inner.Width <= 0f || inner.Height <= 0f) return; // nothing of the children can show
            into.Add(new UIDrawCommand { Kind = UIDrawKind.ClipBegin, Rect = inner.ToVector4() });
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, in layout, false, alpha, tint, sf, start, in ring, in turn, childClip, into);
        if (childClip != clip)
            into.Add(new UIDrawCommand { Kind = UIDrawKind.ClipEnd, Rect = clip is { } back ? back.ToVector4() : new Vector4(0, 0, -1, -1) });
        if (r?.Button != null && r.Button == ring.Target) AddRing(r, in layout, alpha, sf, in ring, new Turn(parentTurn.Matrix, turn.Degrees), into);
    }

    /// <summary>Whether a draw of this rect can show under the clip.</summary>
    private static bool Shows(in Rect rect, Rect? clip) => clip is not { } c || rect.Overlaps(in c);

    private static void AddRing(UIRect r, in UILayout layout, float alpha, float sf, in Ring ring, in Turn turn, List<UIDrawCommand> into)
    {
        var rect = turn.Place(layout.ToRect().Scaled(sf));
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float width = MathF.Max(MinRingPixels, RingWidth * sf);
        float gap = MathF.Max(MinGapPixels, RingGap * sf);
        // Opaque, so it reads on any button; it brightens and dims gently so the eye finds it.
        float glow = 0.15f + 0.15f * MathF.Sin((float)(ring.Time * Math.Tau * 1.2));
        var img = r.Image;
        float radius = img != null && img.Shape == ImageShape.RoundedRect ? img.CornerRadius * sf * layout.UniformScale + gap : 0f;
        into.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.FocusRing,
            Rect = new Vector4(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap),
            Color = Color.LerpUnclamped(ring.Color, Color.White, glow).WithAlpha(ring.Color.A * alpha),
            Shape = img?.Shape ?? ImageShape.Rect,
            ShapeParam = radius,
            OutlineColor = new Color(0f, 0f, 0f, 0.6f * alpha),
            OutlineWidth = width,
        });
    }

    private static Color Final(Color c, Color tint, float alpha)
    {
        var f = c * tint;
        f.A *= alpha;
        return f;
    }

    private static void AddImage(UIImage img, in Turn turn, in UILayout layout, float alpha, Color tint, float sf, int start, Rect? clip, List<UIDrawCommand> into)
    {
        var color = Final(img.Color, tint, alpha);
        var outline = Final(img.OutlineColor, tint, alpha);
        bool border = img.OutlineWidth > 0f && outline.A > 0f;
        bool body = color.A > 0f && (img.Fill == FillMethod.None || img.FillAmount > 0f);
        if (!body && !border) return;
        var rect = turn.Place(layout.ToRect().Scaled(sf));
        if (rect.Width <= 0f || rect.Height <= 0f || !Shows(in rect, clip)) return;
        float k = sf * layout.UniformScale;
        if (img.HidesBehind)
        {
            into.RemoveRange(start, into.Count - start);
            // The clip it sits in was dropped with the rest; what follows is still cut by it.
            if (clip is { } c) into.Add(new UIDrawCommand { Kind = UIDrawKind.ClipBegin, Rect = c.ToVector4() });
        }
        into.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Image,
            Rect = rect.ToVector4(),
            Color = body ? color : color.WithAlpha(0f),
            Shape = img.Shape,
            ShapeParam = img.CornerRadius * k,
            Texture = img.Sprite,
            Fill = img.Fill,
            FillAmount = img.FillAmount,
            RotationDegrees = turn.Degrees,
            OutlineColor = outline,
            OutlineWidth = border ? img.OutlineWidth * k : 0f,
        });
    }

    private static void AddParticles(UIParticles fx, in Turn turn, in UILayout layout, float alpha, Color tint, float sf, List<UIDrawCommand> into)
    {
        var ps = fx.Particles;
        if (ps.Length == 0) return;
        float k = sf * layout.UniformScale;
        var centre = layout.ToRect().Scaled(sf).Center;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            var color = Final(p.Tint, tint, alpha * UIParticles.AlphaOf(in p));
            float size = p.Size * k;
            if (color.A <= 0f || size <= 0f) continue;
            var at = Vector2.Transform(centre + p.Position * k, turn.Matrix);
            into.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Image,
                Rect = new Vector4(at.X - size * 0.5f, at.Y - size * 0.5f, size, size),
                Color = color,
                Shape = ImageShape.Rect,
                Texture = fx.Texture,
                RotationDegrees = turn.Degrees + p.Angle,
            });
        }
    }

    private static void AddText(UIText text, in Turn turn, in UILayout layout, float alpha, Color tint, float sf, Rect? clip, List<UIDrawCommand> into)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var color = Final(text.Color, tint, alpha);
        var outline = Final(text.OutlineColor, tint, alpha);
        bool border = text.OutlineWidth > 0f && outline.A > 0f;
        if (color.A <= 0f && !border) return;
        var rect = turn.Place(layout.ToRect().Scaled(sf));
        float size = text.FontSize * sf * MathF.Abs(layout.Scale.Y);
        if (rect.Width <= 0f || rect.Height <= 0f || size <= 0f || !Shows(in rect, clip)) return;
        into.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Rect = rect.ToVector4(),
            Color = color,
            RotationDegrees = turn.Degrees,
            Text = text.Text,
            FontSize = size,
            Align = text.Align,
            Bold = text.Bold,
            OutlineColor = outline,
            OutlineWidth = border ? text.OutlineWidth * sf * layout.UniformScale : 0f,
        });
    }
}
