using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A camera that orbits a pivot target: angle (x = pitch, y = yaw, degrees), distance, a pan child
/// that offsets the view, vertical angle limits and screen offsets. When usable, dragging turns it
/// (not a drag that began on the UI); with auto-rotate on it turns slowly by itself.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    private Vector2 _velocity;

    public Transform? Target { get; set; }
    public Camera? Output { get; set; }
    /// <summary>Child transform whose local position pans the view.</summary>
    public Transform? PanChild { get; set; }
    public float Distance { get; set; } = 10f;
    public float YMinLimit { get; set; } = 15f;
    public float YMaxLimit { get; set; } = 40f;
    public float XOffset { get; set; }
    public float YOffset { get; set; }
    public bool AutoRotate { get; set; }
    public float AutoRotateSpeed { get; set; } = 12f;
    /// <summary>Whether pointer drags turn the camera.</summary>
    public bool Usable { get; set; } = true;
    public float DragSensitivity { get; set; } = 0.25f;
    public float Damping { get; set; } = 8f;

    /// <summary>Clears drag momentum.</summary>
    public void ResetMotion() => _velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        var dt = World.UnscaledDeltaTime;
        var input = World.Input;
        // A drag that began on the UI (a scrolling row, a button) belongs to the UI.
        bool onUi = World.GetService<UIInputSystem>()?.PointerCaptured ?? false;
        if (Usable && input.PointerDown && !input.PointerPressed && !onUi)
        {
            _velocity = (input.PointerPosition - _lastPointer) * DragSensitivity / MathF.Max(dt, 1e-4f);
        }
        _lastPointer = input.PointerPosition;
        var e = Transform.EulerAngles;
        var yaw = e.Y + (AutoRotate ? AutoRotateSpeed * dt : 0f) + _velocity.X * dt;
        var pitch = NormalizeSigned(e.X) + _velocity.Y * dt;
        pitch = Math.Clamp(pitch, MathF.Min(YMinLimit, YMaxLimit), MathF.Max(YMinLimit, YMaxLimit));
        _velocity *= MathF.Max(0f, 1f - Damping * dt);
        Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0));
        if (Target != null)
        {
            var pan = PanChild?.LocalPosition ?? Vector3.Zero;
            var rot = Transform.Rotation;
            var offset = Vector3.Transform(new Vector3(pan.X + XOffset, pan.Y + YOffset, -Distance), rot);
            Transform.Position = Target.Position + offset;
        }
        if (Output != null) Output.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    private Vector2 _lastPointer;

    private static float NormalizeSigned(float a) => a > 180f ? a - 360f : a;
}
