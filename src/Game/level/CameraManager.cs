using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Sits on the player's virtual camera and eases its lens size when the snake changes tier.</summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>The camera manager of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static CameraManager? instance => World.Current?.GetService<CameraManager>();

    public VirtualCamera? playerVCam;
    public Transform? transposer;

    protected override void Awake()
    {
        World.SetService(this);
        playerVCam = GetComponent<VirtualCamera>();
    }

    protected override void Start()
    {
        transposer = playerVCam?.Follow;
        // Made with the level and parked: the first size change restarts it as it would a new one.
        if (playerVCam != null && _sizeTween == null)
        {
            _sizeTween = World.Tweens.Value(0f, 1f, 1f, applySize).SetTarget(playerVCam).SetOwner(GameObject);
            _sizeTween.Kill();
        }
    }

    protected override void OnDestroy()
    {
        World.ClearService(this);
    }

    private Tween? _sizeTween;
    private float _sizeFrom, _sizeTo;

    /// <summary>Tweens the lens from its current size to the value in 1 s with the default ease.</summary>
    public void SetTargetOrthoSize(float value)
    {
        var cam = playerVCam;
        if (cam == null) return;
        // One tween, restarted from wherever the lens is: eats past level 50 call this often, and
        // one already on its way to the same size (or there) goes on undisturbed.
        if (_sizeTween != null && value == _sizeTo && (_sizeTween.IsPlaying || cam.OrthographicSize == value)) return;
        _sizeFrom = cam.OrthographicSize;
        _sizeTo = value;
        if (_sizeTween == null)
            _sizeTween = World.Tweens.Value(0f, 1f, 1f, applySize).SetTarget(cam).SetOwner(GameObject);
        else _sizeTween.Restart();
    }

    private void applySize(float k)
    {
        if (playerVCam != null) playerVCam.OrthographicSize = _sizeFrom + (_sizeTo - _sizeFrom) * k;
    }
}
