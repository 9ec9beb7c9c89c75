/*
 * Tests sound from the settings panel down to the samples of the clips. The outer class runs the
 * game in a GameHarness, flips switches or calls the audio controllers, and reads the outcome from
 * stored flags, mixer levels, play counts, or a recording backend and device put into the world as
 * services. The nested Sources class compares the controller's named sources with a table. The
 * nested SoundBankClips class needs no world: it measures the generated samples by loudness, zero
 * crossings and spectrum.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class AudioSettingsTests
{
    /// <summary>
    /// Passing true includes inactive objects, which is needed because the settings panel starts
    /// hidden. If no root object holds the component, First throws and the test fails there.
    /// </summary>
    private static T FindIncludingInactive<T>(World w) where T : class =>
        w.Scenes.ActiveScene.RootObjects.Select(r => r.GetComponentInChildren<T>(true)).First(c => c != null)!;

    /// <summary>Opens the settings panel (it starts hidden) and lets its first frame run.</summary>
    private static SettingManager OpenSettings(GameHarness g)
    {
        var s = FindIncludingInactive<SettingManager>(g.World);
        s.GameObject.SetActive(true);
        g.Step();
        return s;
    }

    /// <summary>
    /// Reads the group's "vol" parameter in decibels; in these tests 0 is a switch that is on and
    /// -80 one that is off. A missing group or parameter fails the test.
    /// </summary>
    private static float Db(AudioMixerGroup? group)
    {
        Assert.NotNull(group);
        Assert.True(group.GetFloat("vol", out var v));
        return v;
    }

    /// <summary>
    /// Looked up again at each use, so no reference to a controller is carried across a scene load.
    /// </summary>
    private static AudioManager Audio => AudioManager.instance!;

    /// <summary>Records what a real device would be asked to do.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Holds the SetVolume calls in order. A test clears it just before the action it examines,
        /// so that earlier calls cannot satisfy the check.
        /// </summary>
        public readonly List<(AudioSource source, float volume)> Volumes = new();
        public readonly List<AudioSource> Played = new();
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) => Played.Add(source);
        public void Stop(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) => Volumes.Add((source, volume));
        public void PlayOneShot(AudioClip clip, float volume, float pitch) { }
    }

    [Fact]
    public void FreshInstall_AllSwitchesOn_MenuMusicUntilPlay_ThenLevelMusic()
    {
        using var g = new GameHarness();
        var s = OpenSettings(g);
        Assert.True(s.musicOn!.ActiveSelf && !s.musicOff!.ActiveSelf);
        Assert.True(s.soundOn!.ActiveSelf && !s.soundOff!.ActiveSelf);
        Assert.True(s.viberaOn!.ActiveSelf && !s.viberaOff!.ActiveSelf);
        Assert.Equal(0f, Db(Audio.musicGroup));
        Assert.Equal(0f, Db(Audio.soundGroup));

        g.Seconds(9); // longer than the tune: it loops
        Assert.True(Audio.mainMenuAudio!.IsPlaying);
        Assert.False(Audio.gameplaAudio!.IsPlaying);
        // A count of 1 after nine seconds means the source looped by itself; a restart from code
        // would have raised it.
        Assert.Equal(1, Audio.mainMenuAudio.PlayCount);

        // Setting the flag is enough: the change from menu to level music must happen within the
        // next frame, without the Play button.
        GameManager.instance!.isGameStarted = true;
        g.Step();
        Assert.False(Audio.mainMenuAudio.IsPlaying);
        Assert.True(Audio.gameplaAudio.IsPlaying);
        g.Seconds(9);
        Assert.True(Audio.gameplaAudio.IsPlaying);
        Assert.Equal(1, Audio.gameplaAudio.PlayCount);
        Assert.Equal(1, Audio.mainMenuAudio.PlayCount);
    }

    /// <summary>
    /// Only a stored 1 counts as on. Other values, such as 7, -1 or 2, show as off, and one press
    /// then stores 1, so a strange value does not survive the first press.
    /// </summary>
    [Theory]
    // key, stored before, shown as on before, stored after one press
    [InlineData("music", 1, true, 0)]
    [InlineData("music", 0, false, 1)]
    [InlineData("music", 7, false, 1)]
    [InlineData("sound", 1, true, 0)]
    [InlineData("sound", 0, false, 1)]
    [InlineData("sound", -1, false, 1)]
    [InlineData("vib", 1, true, 0)]
    [InlineData("vib", 2, false, 1)]
    public void Switches_FlipTheStoredFlag_AndApplyLooksAndMixers(string key, int before, bool onBefore, int after)
    {
        // The value is written before the game installs, so the panel and mixers start from it.
        using var g = new GameHarness(prepareSave: s => s.SetInt(key, before));
        var s = OpenSettings(g);

        // Checks the pair of looks and both mixers for the pressed switch. With "music" off, the
        // music group must read -80 and the sound group 0.
        void Check(bool on)
        {
            var (onLook, offLook) = key switch
            {
                "music" => (s.musicOn, s.musicOff),
                "sound" => (s.soundOn, s.soundOff),
                _ => (s.viberaOn, s.viberaOff),
            };
            Assert.Equal(on, onLook!.ActiveSelf);
            Assert.Equal(!on, offLook!.ActiveSelf);
            // Each switch drives only its own mixer; vibration touches neither.
            Assert.Equal(key == "music" && !on ? -80f : 0f, Db(Audio.musicGroup));
            Assert.Equal(key == "sound" && !on ? -80f : 0f, Db(Audio.soundGroup));
        }

        Check(onBefore);
        switch (key)
        {
            case "music": s.musicButtonClicked(); break;
            case "sound": s.soundButtonClicked(); break;
            default: s.vibButtonClicked(); break;
        }
        // The default of -99 matches no expected value, so a key that was not stored fails here
        // instead of passing as 0.
        Assert.Equal(after, MyPlayerPrefs.GetInt(key, -99));
        Check(after == 1);
    }

    [Fact]
    public void MusicOff_SilencesOnlyTheMusic_AndReachesThePlayingTuneAtOnce()
    {
        using var g = new GameHarness();
        var backend = new RecordingBackend();
        // Installed before the first frame, so the backend is in place when the menu tune starts.
        g.World.SetService<IAudioBackend>(backend);
        g.Step();
        var s = OpenSettings(g);
        Audio.wallCollide!.Play();
        backend.Volumes.Clear();

        s.musicButtonClicked();

        Assert.Equal(0, MyPlayerPrefs.getMusic);
        // Exactly zero is expected. A plain decibel conversion of -80 would give 0.0001, so the
        // off level has to count as full silence.
        Assert.Equal(0f, Audio.mainMenuAudio!.EffectiveVolume);
        // The backend must hear of the change while the tune is playing, with no frame stepped
        // between the press and this check.
        Assert.Contains((Audio.mainMenuAudio, 0f), backend.Volumes);
        Assert.True(Audio.wallCollide.EffectiveVolume > 0f);
        Assert.True(Audio.normalFeed!.EffectiveVolume > 0f);

        s.musicButtonClicked();
        Assert.Contains(backend.Volumes, v => v.source == Audio.mainMenuAudio && v.volume > 0f);
    }

    [Fact]
    public void TheMixerLevels_OutliveALevelReload()
    {
        using var g = new GameHarness();
        OpenSettings(g).soundButtonClicked();
        // The sound group was muted before the load. Reading it after the reload and one frame
        // shows that the reload does not put the level back to 0.
        g.World.Scenes.LoadScene(GameScene.Name);
        g.Step();
        Assert.Equal(-80f, Db(Audio.soundGroup));
        Assert.Equal(0f, Audio.bigSnakeEat!.EffectiveVolume);
    }

    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(5, 2, 0)]
    public void Vibrate_ShakesOncePerCall_OnlyWhenTheSettingIsOn(int vib, int calls, int expected)
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("vib", vib));
        // The harness's device is replaced before the first frame, so that events and counts can
        // be read from this one.
        var device = new Device(g.World);
        g.World.SetService(device);
        int events = 0;
        device.Vibrated += () => events++;
        var cam = g.World.Scenes.ActiveScene.Find("ArenaCamera")!.GetComponent<Camera>()!;
        g.Step();
        // The resting offset is taken before any vibration and is the reference for both later
        // comparisons.
        var rest = cam.ShakeOffset;

        for (int i = 0; i < calls; i++) Audio.vibrate();
        // The camera offset is compared after a frame has run. The calls above all fall between
        // two frames, yet three calls must still count as three vibrations.
        g.Step();

        Assert.Equal(expected, events);
        Assert.Equal(expected, device.VibrateCount);
        if (expected == 0)
        {
            Assert.Equal(0f, device.ShakeTimeLeft);
            Assert.Equal(rest, cam.ShakeOffset);
        }
        else Assert.NotEqual(rest, cam.ShakeOffset);
        // Half a second must outlast the shake, after which the camera has to be back at its
        // resting offset.
        g.Seconds(0.5);
        Assert.Equal(rest, cam.ShakeOffset);
    }

    [Fact]
    public void DialogSounds_RequestedWhileOnePlays_AreSkipped()
    {
        using var g = new GameHarness();
        g.Step();
        var d = GeneralAudioManager.Instance!;
        var src = d.audioSource!;

        // Three requests arrive with no frame between them. The first takes the shared source; the
        // others are dropped, not queued, so the count stays 1 and the clip stays the opening one.
        d.PlayDialogOpeningAudio();
        d.PlayDialogClosingAudio();
        d.PlayPurchaseConfrimAudio();
        Assert.Equal(1, src.PlayCount);
        Assert.Same(d.dialogOpeningClip, src.Clip);

        // Waits 0.05 seconds past the clip's end so that the source is free again and the next
        // request is accepted.
        g.Seconds(d.dialogOpeningClip!.Length + 0.05);
        d.PlayPurchaseConfrimAudio();
        Assert.Equal(2, src.PlayCount);
        Assert.Same(d.purchaseConfirmClip, src.Clip);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Links_OpenTheStorePageAndThePrivacyPage_Only()
    {
        using var g = new GameHarness();
        var opened = new List<string>();
        // Opener collects the addresses in a list, so nothing is opened on the machine running the
        // test.
        g.World.SetService(new Device(g.World) { Opener = opened.Add });
        var s = OpenSettings(g);
        s.rateUsClciked();
        s.privacyClicked();
        Assert.Equal(2, opened.Count);
        Assert.Equal("market://details?id=com.coilrush.game", opened[0]);
        Assert.StartsWith("https://", opened[1]);

        // With this address the opener must not be called: the count stays at 2 and the refusal
        // appears in the world's log.
        s.privacyUrl = "javascript:alert(1)";
        s.privacyClicked();
        Assert.Equal(2, opened.Count);
        Assert.True(g.World.Log.Contains("Refused to open address"));
    }

    public class Sources
    {
        /// <summary>
        /// Each name serves three times: as a public field of AudioManager, as the clip's key in
        /// SoundBank and as the name of the source's game object. Renaming one without the others
        /// breaks its row.
        /// </summary>
        public static TheoryData<string, bool, bool> Table => new()
        {
            // name, loops, music group
            { "button", false, false },
            { "mainMenuAudio", true, true },
            { "gameplaAudio", true, true },
            { "speedPick", false, false },
            { "speedPickLoop", true, false },
            { "magnetPick", false, false },
            { "magnetPickLoop", true, false },
            { "shieldPick", false, false },
            { "shieldPickLoop", true, false },
            { "smallSnakeEat", false, false },
            { "mediumSnakeEat", false, false },
            { "bigSnakeEat", false, false },
            { "bigTimeCountDown", false, false },
            { "wallCollide", false, false },
            { "powerUpgrade", false, false },
            { "normalFeed", false, false },
            { "bodyFeed", false, false },
        };

        [Theory]
        [MemberData(nameof(Table))]
        public void EveryNamedSource_HasItsClip_LoopFlag_AndGroup(string name, bool loops, bool music)
        {
            using var g = new GameHarness();
            // GetField without flags finds public fields only. If the member became private or a
            // property, this would be null and the next line would throw.
            var field = typeof(AudioManager).GetField(name)!;
            var src = (AudioSource)field.GetValue(Audio)!;
            Assert.Same(SoundBank.Get(name), src.Clip);
            Assert.Equal(loops, src.Loop);
            Assert.Same(music ? Audio.musicGroup : Audio.soundGroup, src.OutputGroup);
            // Without this, the group check above would also pass if both groups were the same
            // object.
            Assert.NotSame(Audio.musicGroup, Audio.soundGroup);
            Assert.Equal(name, src.GameObject.Name);
        }
    }

    public class SoundBankClips
    {
        private static float[] S(string name) => SoundBank.Get(name).Samples;

        /// <summary>
        /// Counts sign changes per second, with zero treated as positive. A steady tone crosses
        /// twice per cycle, so 440 Hz gives about 880; the value serves for comparing clips, not as
        /// a pitch.
        /// </summary>
        private static float ZeroCrossingRate(float[] s)
        {
            int n = 0;
            for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
            return n * (float)Synth.SampleRate / s.Length;
        }

        /// <summary>Power-weighted mean frequency over the loud part (plain DFT of 2048 samples).</summary>
        private static float Centroid(float[] s)
        {
            // Only the first 2048 samples are read, and a shorter clip acts as if padded with
            // silence. Bin k stands for k * SampleRate / 2048 Hz; the loop starts at 1 to leave
            // out the constant offset and takes every second bin to halve the work.
            const int n = 2048;
            double num = 0, den = 0;
            for (int k = 1; k < n / 2; k += 2)
            {
                double re = 0, im = 0, w = -2 * Math.PI * k / n;
                for (int i = 0; i < n && i < s.Length; i++) { re += s[i] * Math.Cos(w * i); im += s[i] * Math.Sin(w * i); }
                double p = re * re + im * im;
                num += p * k * Synth.SampleRate / (double)n;
                den += p;
            }
            return (float)(num / den);
        }

        public static TheoryData<string> Names => new(SoundBank.Recipes.Keys);

        [Theory]
        [MemberData(nameof(Names))]
        public void EveryClip_IsAudible_InRange_AndEndsQuietOrLoops(string name)
        {
            var s = S(name);
            Assert.Equal(Synth.SampleRate, SoundBank.Get(name).SampleRate);
            Assert.InRange(Synth.Peak(s), 0.2f, 1f);
            Assert.True(Synth.Rms(s) > 0.02f);
            Assert.DoesNotContain(s, x => float.IsNaN(x));
            // The largest step between neighbouring samples is the yardstick for a loop: the jump
            // from the last sample back to the first may not exceed it, or the seam would stand
            // out. Clips that do not loop must start and end near zero instead.
            float steepest = 0f;
            for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
            if (SoundBank.LoopNames.Contains(name))
                Assert.True(MathF.Abs(s[^1] - s[0]) <= steepest, $"{name}: seam {MathF.Abs(s[^1] - s[0])}, steepest step {steepest}");
            else
                Assert.True(MathF.Abs(s[^1]) < 0.02f && MathF.Abs(s[0]) < 0.05f, $"{name} starts or ends with a click");
        }

        [Fact]
        public void NoTwoSoundsAreAlike()
        {
            var feats = SoundBank.Recipes.Keys.ToDictionary(n => n, n => (len: S(n).Length, zcr: ZeroCrossingRate(S(n)), rms: Synth.Rms(S(n))));
            var names = feats.Keys.ToArray();
            for (int i = 0; i < names.Length; i++)
                for (int j = i + 1; j < names.Length; j++)
                {
                    var (a, b) = (feats[names[i]], feats[names[j]]);
                    // Two clips are alike only if all three measures agree: lengths within 200
                    // samples, and crossing rate and loudness each within 5 percent of the first
                    // clip's. One clear difference is enough to pass.
                    bool same = Math.Abs(a.len - b.len) < 200 && MathF.Abs(a.zcr - b.zcr) < 0.05f * a.zcr && MathF.Abs(a.rms - b.rms) < 0.05f * a.rms;
                    Assert.False(same, $"{names[i]} and {names[j]} sound alike");
                }
        }

        [Fact]
        public void TheFeedChime_IsFarBrighterThanTheWallThud()
        {
            Assert.True(Centroid(S("normalFeed")) > 5 * Centroid(S("wallCollide")));
            // Compares the first 1500 samples of both clips, so each must be at least that long or
            // the range throws.
            Assert.True(ZeroCrossingRate(S("normalFeed")[..1500]) > 8 * ZeroCrossingRate(S("wallCollide")[..1500]));
            Assert.True(Centroid(S("bodyFeed")) < Centroid(S("normalFeed")));
        }

        [Fact]
        public void SnakeEatChomps_FallInPitch_AndGrowInWeight()
        {
            var eats = new[] { "smallSnakeEat", "mediumSnakeEat", "bigSnakeEat" }.Select(S).ToArray();
            for (int i = 1; i < eats.Length; i++)
            {
                Assert.True(Centroid(eats[i]) < Centroid(eats[i - 1]));
                Assert.True(eats[i].Length > eats[i - 1].Length);
                // Weight is loudness times length, so a longer clip may be quieter and still be
                // heavier: 0.2 over 10000 samples gives 2000, against 1500 for 0.25 over 6000.
                Assert.True(Synth.Rms(eats[i]) * eats[i].Length > Synth.Rms(eats[i - 1]) * eats[i - 1].Length);
            }
        }

        [Fact]
        public void SweptPickups_RiseOrFall_AsTheirNameSays()
        {
            // Takes the crossing rate of a slice given as fractions of the clip, so clips of
            // different lengths compare alike: 0.5 to 0.7 of 10000 samples is 5000 to 7000.
            static float Zcr(float[] s, float from, float to) => ZeroCrossingRate(s[(int)(s.Length * from)..(int)(s.Length * to)]);
            var speed = S("speedPick");
            Assert.True(Zcr(speed, 0.6f, 0.75f) > 2 * Zcr(speed, 0f, 0.15f)); // a rising zip
            var open = S("dialogOpening");
            var close = S("dialogClosing");
            Assert.True(Zcr(open, 0.5f, 0.7f) > Zcr(open, 0f, 0.2f));
            Assert.True(Zcr(close, 0.5f, 0.7f) < Zcr(close, 0f, 0.2f));
        }

        [Theory]
        [InlineData("mainMenuAudio")]
        [InlineData("gameplaAudio")]
        public void MusicLoops_LastAboutEightSeconds(string name)
        {
            // The nine-second waits in the music test depend on this upper bound: a tune longer
            // than that would not reach its loop point there.
            Assert.InRange(SoundBank.Get(name).Length, 7.5f, 8.5f);
        }
    }
}
