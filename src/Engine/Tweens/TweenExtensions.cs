using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Tweens of a transform, run by its world's manager. Each targets the transform (so
/// <see cref="TweenManager.Kill"/> with the transform stops them) and dies with its object.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Bind(t, Manager(t).To(() => t.Position, v => t.Position = v, to, duration));

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Bind(t, Manager(t).To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration));

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Bind(t, Manager(t).To(() => t.LocalScale, v => t.LocalScale = v, to, duration));

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>World rotation, the shortest way round.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) =>
        Bind(t, Manager(t).To(() => t.Rotation, q => t.Rotation = q, to, duration));

    /// <summary>Local rotation, the shortest way round.</summary>
    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        Bind(t, Manager(t).To(() => t.LocalRotation, q => t.LocalRotation = q, to, duration));

    /// <summary>Turns by <paramref name="degrees"/> about the parent's up axis (relative; 360 is a full spin).</summary>
    public static Tween TweenRotateY(this Transform t, float degrees, float duration) =>
        t.TweenSpin(new Vector3(0f, degrees, 0f), duration);

    /// <summary>Turns by euler degrees about the parent's axes (relative, any angle).</summary>
    public static Tween TweenSpin(this Transform t, Vector3 eulerDegrees, float duration) =>
        Bind(t, Manager(t).Add(new SpinTween(t, eulerDegrees), duration));

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(t, Manager(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(t, Manager(t).Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity));

    private static TweenManager Manager(Transform t) => t.GameObject.World.Tweens;

    private static Tween Bind(Transform t, Tween tween)
    {
        tween.Target = t;
        tween.Owner = t.GameObject;
        return tween;
    }
}
