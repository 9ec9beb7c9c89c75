using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Small builders for the screens made in code (layout in reference units, 1280 x 720, y down).</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex("#1B2033");
    /// <summary>Popup bodies: opaque, so nothing behind shows through them.</summary>
    public static readonly Color Panel = Color.FromHex("#27304D");

    /// <summary>The shade behind a popup, over the arena.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Accent = Color.FromHex("#FFB703");
    public static readonly Color Good = Color.FromHex("#4CC96B");
    public static readonly Color Text = Color.FromHex("#F7F7FF");

    public static GameObject Canvas(World w, string name, int sortOrder)
    {
        var go = new GameObject(w, name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1280, 720);
        return go;
    }

    /// <summary>An empty rect that fills its parent.</summary>
    public static GameObject Group(World w, string name, Transform parent)
    {
        var go = new GameObject(w, name, parent);
        go.AddComponent<UIRect>().Stretch();
        return go;
    }

    /// <summary>A rect anchored at a point of its parent (anchor 0..1), centred on it, offset by (x, y).</summary>
    public static UIRect Place(GameObject go, Vector2 anchor, float x, float y, float width, float height)
    {
        var r = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return r;
    }

    public static UIImage Image(World w, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height, Color color, ImageShape shape = ImageShape.RoundedRect, float radius = 18f)
    {
        var go = new GameObject(w, name, parent);
        Place(go, anchor, x, y, width, height);
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }

    public static UIImage FullScreen(World w, string name, Transform parent, Color color)
    {
        var go = new GameObject(w, name, parent);
        go.AddComponent<UIRect>().Stretch();
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = ImageShape.Rect;
        return img;
    }

    /// <summary>
    /// A popup's full-screen shade: it dims the arena and hides the screens behind the popup, so
    /// none of their text reads through or beside it.
    /// </summary>
    public static UIImage Backdrop(World w, Transform parent)
    {
        var img = FullScreen(w, "Shade", parent, Dim);
        img.HidesBehind = true;
        return img;
    }

    public static UIText Label(World w, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height, string text, float size, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var go = new GameObject(w, name, parent);
        Place(go, anchor, x, y, width, height);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Text;
        t.Align = align;
        t.Bold = bold;
        t.OutlineColor = new Color(0, 0, 0, 0.6f);
        t.OutlineWidth = size >= 40 ? 3f : 1.5f;
        return t;
    }

    public static UIButton Button(World w, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height, string text, Color color, Action onClick, float fontSize = 34f)
    {
        var img = Image(w, name, parent, anchor, x, y, width, height, color);
        img.OutlineColor = new Color(0, 0, 0, 0.35f);
        img.OutlineWidth = 3f;
        var b = img.GameObject.AddComponent<UIButton>();
        b.OnClick.AddListener(onClick);
        var label = Label(w, "Label", img.Transform, new Vector2(0.5f, 0.5f), 0, 0, width, height, text, fontSize);
        label.GetComponent<UIRect>()!.Stretch();
        return b;
    }

    public static CanvasGroup Group(GameObject go)
    {
        return go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
    }

    /// <summary>Makes a screen or popup a keyboard layer: Esc / Back press <paramref name="back"/>, focus opens on <paramref name="first"/>.</summary>
    public static UIPanel KeyPanel(GameObject go, UIButton? back = null, UIButton? first = null)
    {
        var p = go.GetComponent<UIPanel>() ?? go.AddComponent<UIPanel>();
        p.BackButton = back;
        p.DefaultButton = first;
        return p;
    }

    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
