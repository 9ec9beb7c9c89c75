/*
 * Eases an orbit camera from its current view to the preset held in this component's public
 * fields. setVal must run first to hand over the camera; TriggerViewChange then locks the camera
 * and points it at a temporary pivot, and Update moves rotation, distance, pan, limits and offsets
 * a fraction closer each frame. Once the timer passes 1.2 seconds, Update targets this object
 * again, unlocks the camera and removes the pivot.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Glides the skin preview's orbit camera to a preset view: angle, distance, pan, limits and offsets.</summary>
public sealed class OrbitViewChanger : Behaviour
{
    /// <summary>The temporary pivot's name; nothing else in the scene uses it.</summary>
    public const string PivotName = "__OrbitGlidePivot";

    public Vector3 CamRotation;
    public float CamDistance = 10f;
    public Vector2 CamPanValues;
    public float CamMovingSpeed = 1f;
    public Vector2 yLimits = new(15f, 40f);
    public float yOffset;
    public float xOffset;
    public bool enableOrbit;
    public bool moving;
    public float timer;

    private OrbitCamera? _cam;
    private Quaternion _presetRotation = Quaternion.Identity;
    private GameObject? _pivot;
    private Transform? _pivotTransform;

    /// <summary>Takes over the orbit camera (called by the skin menu when it starts).</summary>
    public void setVal(OrbitCamera cam)
    {
        _cam = cam;
        // Converted once here, so a later change to CamRotation has no effect until the next
        // setVal.
        _presetRotation = MathUtil.FromEulerDegrees(CamRotation);
        timer = 0f;
        // Turns the speed into Update's per-frame blend factor, 1 becoming 0.1; each further call
        // divides it again.
        CamMovingSpeed /= 10f;
    }

    public void TriggerViewChange()
    {
        if (_cam == null) return;
        moving = false;
        _cam.Usable = false;
        _cam.ResetMotion();
        _cam.Target = Transform;
        timer = 0f;
        var old = World.Find(PivotName);
        // A trigger during a glide finds the previous pivot still alive; removing it keeps a
        // single object under this name.
        if (old != null) old.DestroyImmediate();
        _pivot = new GameObject(World, PivotName);
        _pivotTransform = _pivot.Transform;
        _pivotTransform.Position = _cam.Target.Position;
        _cam.Target = _pivotTransform;
        _cam.AutoRotate = enableOrbit;
        moving = true;
        _cam.Usable = false;
    }

    protected override void Update()
    {
        if (!moving || _cam == null || _pivotTransform == null) { timer = 0f; return; }
        var t = MathUtil.Clamp01(CamMovingSpeed);
        _pivotTransform.Position = Vector3.Lerp(_pivotTransform.Position, Transform.Position, t);
        timer += World.DeltaTime;

        var rot = Quaternion.Slerp(_cam.Transform.Rotation, _presetRotation, t);
        var e = MathUtil.ToEulerDegrees(rot);
        // Zeroing Z strips any roll the slerp picks up, so the horizon stays level.
        _cam.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(e.X, e.Y, 0f));

        _cam.Distance = MathUtil.Lerp(_cam.Distance, CamDistance, t);
        if (_cam.PanChild != null)
            _cam.PanChild.LocalPosition = Vector3.Lerp(_cam.PanChild.LocalPosition, new Vector3(CamPanValues, 0f), t);
        _cam.YMinLimit = MathUtil.Lerp(_cam.YMinLimit, yLimits.Y, t);
        _cam.YMaxLimit = MathUtil.Lerp(_cam.YMaxLimit, yLimits.X, t);
        _cam.XOffset = MathUtil.Lerp(_cam.XOffset, xOffset, t);
        _cam.YOffset = MathUtil.Lerp(_cam.YOffset, yOffset, t);

        if (timer > 1.2f)
        {
            // The target moves off the pivot before the pivot is destroyed; otherwise the camera
            // would be left following a dead object.
            _cam.Target = Transform;
            moving = false;
            _cam.Usable = true;
            _pivot?.DestroyImmediate();
            _pivot = null;
            _pivotTransform = null;
            if (_cam.PanChild != null) _cam.PanChild.LocalPosition = new Vector3(CamPanValues.X, CamPanValues.Y, 0f);
            _cam.ResetMotion();
        }
    }
}
