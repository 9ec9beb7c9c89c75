using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The multiplier bar: a value from 0 to 1 that places the marker along the bar.</summary>
public sealed class MultiplierBar : Component
{
    public UIRect? handle;
    /// <summary>The bar's length in reference units; the marker runs from −width/2 to width/2.</summary>
    public float width = 700f;
    private float _value;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (handle != null) handle.AnchoredPosition = new Vector2((_value - 0.5f) * width, handle.AnchoredPosition.Y);
        }
    }
}
