using System.Numerics;

namespace CoilRush.Engine;

/// <summary>Adds the device's vibration shake to a camera's shake offset after the camera rigs have moved.</summary>
public sealed class CameraShaker : Behaviour
{
    private Vector3 _applied;
    private Vector3 _base;
    private Vector3 _written;
    private bool _active;

    /// <summary>The camera to shake; the one on this object when unset.</summary>
    public Camera? Target { get; set; }

    protected internal override void LateUpdate()
    {
        var cam = Target ??= GetComponent<Camera>();
        if (cam == null) return;
        var shake = World.GetService<Device>()?.CurrentShake((float)World.UnscaledTime) ?? Vector3.Zero;
        if (!_active && shake == Vector3.Zero) return;
        // Only our own share changes, so offsets others set survive; the base is kept exact, not re-derived by subtraction.
        if (!_active || cam.ShakeOffset != _written) _base = cam.ShakeOffset - _applied;
        _applied = shake;
        _written = _base + shake;
        cam.ShakeOffset = shake == Vector3.Zero ? _base : _written;
        _active = shake != Vector3.Zero;
    }

    protected internal override void OnDisable()
    {
        var cam = Target;
        if (cam != null && _active) cam.ShakeOffset = cam.ShakeOffset == _written ? _base : cam.ShakeOffset - _applied;
        _applied = Vector3.Zero;
        _active = false;
    }
}
