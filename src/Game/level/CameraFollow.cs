/*
 * Start takes the offset from the placed positions unless isCustomOffset keeps the given one, and
 * LateUpdate then closes part of the remaining gap.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Trails a target at a fixed offset and looks at it.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public bool isCustomOffset;
    public System.Numerics.Vector3 offset;
    public float smoothSpeed = 0.1f;

    protected override void Start()
    {
        if (target != null && !isCustomOffset) offset = Transform.Position - target.Position;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var pos = Transform.Position;
        // At 0.1 a gap of 10 becomes 9, then 8.1; 1 snaps.
        Transform.Position = pos + (target.Position + offset - pos) * MathUtil.Clamp01(smoothSpeed);
        Transform.LookAt(target.Position);
    }
}
