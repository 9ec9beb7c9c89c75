using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Plays the dialog sounds on one source; a request while it still plays is dropped, so sounds never pile up.</summary>
public sealed class GeneralAudioManager : Behaviour
{
    /// <summary>The dialog sound player of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static GeneralAudioManager? Instance => World.Current?.GetService<GeneralAudioManager>();

    public AudioSource? audioSource;
    public AudioClip? dialogOpeningClip;
    public AudioClip? dialogClosingClip;
    public AudioClip? purchaseConfirmClip;

    protected override void Awake()
    {
        // The first one keeps the slot; one left behind by a torn-down scene does not count.
        var first = World.GetService<GeneralAudioManager>();
        if (first == null || first.IsDestroyed) World.SetService(this);
    }

    protected override void OnDestroy()
    {
        World.ClearService(this);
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
