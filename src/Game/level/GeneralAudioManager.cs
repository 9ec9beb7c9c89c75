using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Plays the dialog sounds on one source; a request while it still plays is dropped, so sounds never pile up.</summary>
public sealed class GeneralAudioManager : Behaviour
{
    public static GeneralAudioManager? Instance;

    public AudioSource? audioSource;
    public AudioClip? dialogOpeningClip;
    public AudioClip? dialogClosingClip;
    public AudioClip? purchaseConfirmClip;

    protected override void Awake()
    {
        // The first one keeps the field; one left behind by a torn-down scene or another world does not count.
        if (Instance == null || Instance.IsDestroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PlayDialogOpeningAudio() => PlayOnce(dialogOpeningClip);

    public void PlayDialogClosingAudio() => PlayOnce(dialogClosingClip);

    public void PlayPurchaseConfrimAudio() => PlayOnce(purchaseConfirmClip);

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource == null || clip == null || audioSource.IsPlaying) return;
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
    }
}
