using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The layout rect every UI object carries. Units are the parent rect's (reference units under an
/// unscaled canvas), origin top left, y down. Anchors are fractions of the parent rect, the pivot a
/// fraction of this rect; <see cref="AnchoredPosition"/> places the pivot relative to the anchor point
/// and <see cref="SizeDelta"/> is the size beyond the anchors' span. The parent is the nearest
/// ancestor with a UIRect; a canvas's rect always covers the whole window.
/// </summary>
public sealed class UIRect : Component
{
    // Siblings the draw walk and hit tests need, cached so they skip component searches.
    internal Canvas? CanvasOwner;
    internal UIImage? Image;
    internal UIText? Text;
    internal CanvasGroup? Group;
    internal UIButton? Button;
    internal UIParticles? Particles;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scale about the pivot, applied to this rect and everything under it. Stored in the transform's x/y scale, so transform scale tweens drive it.</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>
    /// Degrees, positive anticlockwise on screen; turns this object's drawing and everything under
    /// it about its centre, as a wheel turns its spokes (layout and hit tests ignore it: see
    /// <see cref="GetDrawnCenter"/>). Stored as the transform's z rotation.
    /// </summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return q == Quaternion.Identity ? 0f : MathUtil.ToEulerDegrees(q).Z;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Its children draw and take the pointer only inside this rect (a scroll view's viewport).
    /// The rect's own image and text are not cut.
    /// </summary>
    public bool ClipChildren { get; set; }

    /// <summary>The size this rect gets from its parent, before its scale.</summary>
    public Vector2 Size => ComputeLayout().Size;

    /// <summary>The nearest ancestor rect, or null for a canvas root or a rect outside any canvas.</summary>
    public UIRect? ParentRect
    {
        get
        {
            if (CanvasOwner != null) return null;
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.GameObject.GetComponent<UIRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this rect is laid out in (its own, or the nearest ancestor's).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var r = this; r != null; r = r.ParentRect)
                if (r.CanvasOwner != null) return r.CanvasOwner;
            return null;
        }
    }

    /// <summary>Top-left anchors and pivot: (x, y) is the top-left corner in parent units.</summary>
    public UIRect SetRect(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Anchors and pivot at the same fraction of the parent, e.g. (1, 0) for the top-right corner; position is the offset from there.</summary>
    public UIRect SetAnchored(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, optionally inset by a margin on every side.</summary>
    public UIRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin);
        return this;
    }

    /// <summary>This rect in its canvas's reference units, scales of it and its ancestors included.</summary>
    public Rect GetReferenceRect() => ComputeLayout().ToRect();

    /// <summary>
    /// Where this rect's centre is drawn, in its canvas's reference units: its layout centre carried
    /// by the rotation of every ancestor about that ancestor's centre, the nearest first (its own
    /// rotation turns it about itself, so it does not move it).
    /// </summary>
    public Vector2 GetDrawnCenter()
    {
        var p = GetReferenceRect().Center;
        for (var a = ParentRect; a != null; a = a.ParentRect)
        {
            float deg = a.Rotation;
            if (deg == 0f) continue;
            var c = a.GetReferenceRect().Center;
            p = Vector2.Transform(p, Matrix3x2.CreateRotation(-deg * MathUtil.Deg2Rad, c));
        }
        return p;
    }

    /// <summary>This rect in window pixels.</summary>
    public Rect GetScreenRect() => GetReferenceRect().Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>A point in canvas reference units in this rect's own unscaled units (origin at its top left).</summary>
    public Vector2 ReferenceToLocal(Vector2 referencePoint) => ComputeLayout().ToLocal(referencePoint);

    /// <summary>Creates a UI object under a parent.</summary>
    public static UIRect Create(string name, Transform parent)
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        return go.AddComponent<UIRect>();
    }

    internal static UIRect Ensure(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    internal UILayout ComputeLayout()
    {
        if (CanvasOwner != null) return CanvasOwner.RootLayout();
        var parent = ParentRect;
        // Outside any canvas the window itself, in pixels, is the parent.
        var p = parent != null ? parent.ComputeLayout() : new UILayout(Vector2.Zero, Vector2.One, World.Input.ScreenSize);
        return Child(in p);
    }

    /// <summary>
    /// The layout of this rect inside a parent's. Only drawing includes a pressed button's shrink,
    /// so a press near the edge still releases over the button.
    /// </summary>
    internal UILayout Child(in UILayout parent, bool visual = false)
    {
        var ps = parent.Size;
        var min = AnchorMin * ps;
        var max = AnchorMax * ps;
        var size = max - min + SizeDelta;
        var pivotAt = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        var scale = Scale;
        var topLeft = pivotAt - scale * (Pivot * size);
        if (visual && Button != null && Button.VisualScale != 1f)
        {
            // The press shrink is about the centre whatever the pivot.
            var centre = topLeft + scale * (size * 0.5f);
            scale *= Button.VisualScale;
            topLeft = centre - scale * (size * 0.5f);
        }
        return new UILayout(parent.Origin + parent.Scale * topLeft, parent.Scale * scale, size);
    }

    // Components stay on their object until it is destroyed, so the first one stays its rect.
    internal override void OnAttached() => GameObject.Rect ??= this;

    internal override void OnDetached()
    {
        CanvasOwner = null;
        Image = null;
        Text = null;
        Group = null;
        Button = null;
        Particles = null;
    }
}
