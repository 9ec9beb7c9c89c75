using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Every named sound source of the level, the vibration request of the contact rules, and the music
/// switch from the menu tune to the level tune at Play.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>The audio manager of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static AudioManager? instance => World.Current?.GetService<AudioManager>();

    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? soundGroup;

    public AudioSource? button;
    public AudioSource? mainMenuAudio;
    public AudioSource? gameplaAudio;
    public AudioSource? speedPick;
    public AudioSource? speedPickLoop;
    public AudioSource? magnetPick;
    public AudioSource? magnetPickLoop;
    public AudioSource? shieldPick;
    public AudioSource? shieldPickLoop;
    public AudioSource? smallSnakeEat;
    public AudioSource? mediumSnakeEat;
    public AudioSource? bigSnakeEat;
    public AudioSource? bigTimeCountDown;
    public AudioSource? wallCollide;
    public AudioSource? powerUpgrade;
    public AudioSource? normalFeed;
    public AudioSource? bodyFeed;
    public AudioClip[] audioClips = [];

    private readonly List<AudioSource> _routed = new();
    private AudioMixerGroup? _watchedMusic, _watchedSound;

    protected override void Awake()
    {
        World.SetService(this);
        Watch();
    }

    protected override void Start() => StartCoroutine(musicSwitch());

    protected override void OnDestroy()
    {
        World.ClearService(this);
        Unwatch();
    }

    public void playButton() => button?.Play();

    /// <summary>One short device vibration when the "vib" setting is 1; nothing otherwise.</summary>
    public void vibrate()
    {
        if (MyPlayerPrefs.store == null || MyPlayerPrefs.getViberation != 1) return;
        World.GetService<Device>()?.Vibrate();
    }

    /// <summary>Menu music until the game-started flag rises, then the level music until the scene reloads.</summary>
    public IEnumerator musicSwitch()
    {
        mainMenuAudio?.Play();
        yield return new WaitUntil(static () => GameManager.instance != null && GameManager.instance.isGameStarted);
        mainMenuAudio?.Stop();
        gameplaAudio?.Play();
    }

    // ---- mixer groups: a changed "vol" is pushed at once to every source routed to that group ----

    private void Watch()
    {
        Unwatch();
        _watchedMusic = musicGroup;
        _watchedSound = soundGroup;
        if (_watchedMusic != null) _watchedMusic.Changed += RefreshRouted;
        if (_watchedSound != null && _watchedSound != _watchedMusic) _watchedSound.Changed += RefreshRouted;
    }

    private void Unwatch()
    {
        if (_watchedMusic != null) _watchedMusic.Changed -= RefreshRouted;
        if (_watchedSound != null) _watchedSound.Changed -= RefreshRouted;
        _watchedMusic = _watchedSound = null;
    }

    private void RefreshRouted()
    {
        if (_routed.Count == 0) CollectRouted();
        foreach (var s in _routed)
            if (!s.IsDestroyed && s.IsPlaying) s.RefreshVolume();
    }

    private void CollectRouted()
    {
        foreach (var s in Sources())
            if (s != null && !_routed.Contains(s)) _routed.Add(s);
    }

    private IEnumerable<AudioSource?> Sources() =>
    [
        button, mainMenuAudio, gameplaAudio, speedPick, speedPickLoop, magnetPick, magnetPickLoop, shieldPick,
        shieldPickLoop, smallSnakeEat, mediumSnakeEat, bigSnakeEat, bigTimeCountDown, wallCollide, powerUpgrade,
        normalFeed, bodyFeed,
    ];

    // ---- building the scene object ----

    /// <summary>
    /// Creates the audio object under <paramref name="parent"/>: one child per named source with its
    /// synthesised clip, loops flagged, music routed to the music group and the rest to the sound group,
    /// plus the dialog sound player. The two groups are the world's (see <see cref="GameMixers"/>).
    /// </summary>
    public static AudioManager Build(World w, Transform? parent)
    {
        using var hold = w.HoldActivation();
        var go = new GameObject(w, "AudioManager", parent);
        var m = go.AddComponent<AudioManager>();
        var mixers = GameMixers.For(w);
        m.musicGroup = mixers.music;
        m.soundGroup = mixers.sound;

        AudioSource Source(string name, float volume, bool music = false)
        {
            var child = new GameObject(w, name, go.Transform);
            var s = child.AddComponent<AudioSource>();
            s.Clip = SoundBank.Get(name);
            s.Loop = SoundBank.LoopNames.Contains(name);
            s.Volume = volume;
            s.OutputGroup = music ? m.musicGroup : m.soundGroup;
            return s;
        }

        m.button = Source(nameof(button), 0.8f);
        m.mainMenuAudio = Source(nameof(mainMenuAudio), 0.6f, music: true);
        m.gameplaAudio = Source(nameof(gameplaAudio), 0.55f, music: true);
        m.speedPick = Source(nameof(speedPick), 0.8f);
        m.speedPickLoop = Source(nameof(speedPickLoop), 0.45f);
        m.magnetPick = Source(nameof(magnetPick), 0.8f);
        m.magnetPickLoop = Source(nameof(magnetPickLoop), 0.45f);
        m.shieldPick = Source(nameof(shieldPick), 0.8f);
        m.shieldPickLoop = Source(nameof(shieldPickLoop), 0.45f);
        m.smallSnakeEat = Source(nameof(smallSnakeEat), 0.85f);
        m.mediumSnakeEat = Source(nameof(mediumSnakeEat), 0.9f);
        m.bigSnakeEat = Source(nameof(bigSnakeEat), 1f);
        m.bigTimeCountDown = Source(nameof(bigTimeCountDown), 0.8f);
        m.wallCollide = Source(nameof(wallCollide), 0.9f);
        m.powerUpgrade = Source(nameof(powerUpgrade), 0.8f);
        m.normalFeed = Source(nameof(normalFeed), 0.5f);
        m.bodyFeed = Source(nameof(bodyFeed), 0.55f);
        m.audioClips = SoundBank.All.Values.ToArray();
        m.CollectRouted();

        var dialogGo = new GameObject(w, "GeneralAudioManager", go.Transform);
        var dialogSource = dialogGo.AddComponent<AudioSource>();
        dialogSource.OutputGroup = m.soundGroup;
        dialogSource.Volume = 0.8f;
        var dialogs = dialogGo.AddComponent<GeneralAudioManager>();
        dialogs.audioSource = dialogSource;
        dialogs.dialogOpeningClip = SoundBank.Get("dialogOpening");
        dialogs.dialogClosingClip = SoundBank.Get("dialogClosing");
        dialogs.purchaseConfirmClip = SoundBank.Get("purchaseConfirm");
        m._routed.Add(dialogSource);
        return m;
    }
}
