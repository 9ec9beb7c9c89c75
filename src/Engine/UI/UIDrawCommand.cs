using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// What a command paints. A focus ring is a band of <see cref="UIDrawCommand.OutlineWidth"/> pixels
/// in <see cref="UIDrawCommand.Color"/> round the outside of its rect (the button's, a little
/// enlarged), edged in dark <see cref="UIDrawCommand.OutlineColor"/> on both sides so it reads on
/// any background. <see cref="UIDrawKind.ClipBegin"/> cuts every later draw to its rect until the
/// matching <see cref="UIDrawKind.ClipEnd"/>, whose rect is the clip to go back to (a negative
/// width for none); clips nest, and each begin already carries the intersection with the outer one.
/// </summary>
public enum UIDrawKind { Image, Text, FocusRing, ClipBegin, ClipEnd }

/// <summary>
/// One flattened UI draw, in window pixels (origin top left, y down), with every canvas-group alpha
/// already multiplied into the colours. The UI model produces a list of these in draw order each
/// frame; the desktop backend only has to paint them.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    /// <summary>X, Y = top-left corner; Z, W = width, height; all in window pixels.</summary>
    public Vector4 Rect;
    public Color Color;
    public ImageShape Shape;
    /// <summary>Corner radius (RoundedRect) or ring thickness (Ring), in pixels.</summary>
    public float ShapeParam;
    public Texture2D? Texture;
    public FillMethod Fill;
    /// <summary>0..1; for Horizontal fills from the left, Vertical from the bottom, Radial360 clockwise from the top.</summary>
    public float FillAmount;
    public float RotationDegrees;
    public string? Text;
    /// <summary>Letter height in pixels.</summary>
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    public Color OutlineColor;
    /// <summary>Text outline or image border width in pixels; 0 for none.</summary>
    public float OutlineWidth;
}
