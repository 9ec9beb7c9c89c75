/*
 * Names the curves a tween can follow; Easing.Evaluate maps each to its formula and treats a value
 * it doesn't know as linear.
 */
namespace CoilRush.Engine;

/// <summary>Shape of a tween's progress curve.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
    InExpo,
    OutExpo,
    InOutExpo,
}
