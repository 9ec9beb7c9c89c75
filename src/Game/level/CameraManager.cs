using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Sits on the player's virtual camera and eases its lens size when the snake changes tier.</summary>
public sealed class CameraManager : Behaviour
{
    public static CameraManager? instance;

    public VirtualCamera? playerVCam;
    public Transform? transposer;

    protected override void Awake()
    {
        instance = this;
        playerVCam = GetComponent<VirtualCamera>();
    }

    protected override void Start() => transposer = playerVCam?.Follow;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Tweens the lens from its current size to the value in 1 s with the default ease.</summary>
    public void SetTargetOrthoSize(float value)
    {
        var cam = playerVCam;
        if (cam == null) return;
        World.Tweens.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, value, 1f).SetTarget(cam).SetOwner(GameObject);
    }
}
