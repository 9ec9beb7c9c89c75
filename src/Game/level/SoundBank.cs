/*
 * Synthesizes the game's effects and music in code instead of loading audio assets. Each recipe
 * describes tones, renders and layers them through Synth or a Sequencer, and ends in Normalize
 * with its own level. The first read of All or Get runs every recipe in parallel, turns the
 * samples into clips and keeps them in one lazily built dictionary, which later calls only look
 * up. Recipes run on worker threads, so a new one must not touch shared mutable state.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Every sound of the game as a synthesis recipe, keyed by the name of the source that plays it.
/// The clips are built once per process on first use and shared by every scene load.
/// </summary>
public static class SoundBank
{
    /// <summary>The recipes; each returns finished samples at <see cref="Synth.SampleRate"/>.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>
    {
        ["button"] = ButtonClick,
        ["mainMenuAudio"] = MenuMusic,
        ["gameplaAudio"] = LevelMusic,
        ["speedPick"] = SpeedPick,
        ["speedPickLoop"] = SpeedLoop,
        ["magnetPick"] = MagnetPick,
        ["magnetPickLoop"] = MagnetLoop,
        ["shieldPick"] = ShieldPick,
        ["shieldPickLoop"] = ShieldLoop,
        ["smallSnakeEat"] = () => Chomp(620f, 300f, 0.11f, 0.25f, 0f, 1),
        ["mediumSnakeEat"] = () => Chomp(420f, 170f, 0.18f, 0.4f, 0.35f, 2),
        ["bigSnakeEat"] = () => Chomp(260f, 70f, 0.32f, 0.55f, 0.8f, 3),
        ["bigTimeCountDown"] = CountdownBeep,
        ["wallCollide"] = WallThud,
        ["powerUpgrade"] = PowerUpgrade,
        ["normalFeed"] = NormalFeed,
        ["bodyFeed"] = BodyFeed,
        ["dialogOpening"] = () => DialogSweep(520f, 940f),
        ["dialogClosing"] = () => DialogSweep(940f, 520f),
        ["purchaseConfirm"] = PurchaseConfirm,
    };

    /// <summary>Clips that are meant to repeat without a seam.</summary>
    public static readonly IReadOnlySet<string> LoopNames = new HashSet<string>
    {
        "mainMenuAudio", "gameplaAudio", "speedPickLoop", "magnetPickLoop", "shieldPickLoop",
    };

    /// <summary>
    /// Concurrent first callers wait for a single build. If a recipe throws, Lazy keeps that
    /// exception and rethrows it on later reads, so one broken recipe takes down the whole bank.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Built = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The first read blocks until the whole bank has rendered, both music tracks included.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Built.Value;

    /// <summary>
    /// Names are case-sensitive and must match a Recipes key exactly, odd spellings such as
    /// "gameplaAudio" included; an unknown name throws KeyNotFoundException.
    /// </summary>
    public static AudioClip Get(string name) => All[name];

    private static IReadOnlyDictionary<string, AudioClip> BuildAll()
    {
        // A fixed array ties each name to its clip by index. Every worker writes only its own
        // slot, so the parallel loop needs no lock.
        var names = Recipes.Keys.ToArray();
        var clips = new AudioClip[names.Length];
        // Recipes share nothing, so they can render side by side.
        Parallel.For(0, names.Length, i => clips[i] = Synth.ToClip(names[i], Recipes[names[i]]()));
        // Filled after the loop on one thread, because Dictionary does not support concurrent
        // writes.
        var d = new Dictionary<string, AudioClip>();
        for (int i = 0; i < names.Length; i++) d[names[i]] = clips[i];
        return d;
    }

    // ---- interface ----

    private static float[] ButtonClick()
    {
        // The pitched part falls from 1350 to 900 Hz in 35 ms; the 12 ms noise tick mixed under it
        // sharpens only the onset.
        var click = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 1350f, EndFrequency = 900f, Seconds = 0.035f, Envelope = Envelope.Pluck(0.035f), Duty = 0.3f, LowPassHz = 5000f });
        var tick = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.012f, Envelope = Envelope.Pluck(0.012f), Gain = 0.5f, LowPassHz = 7000f, Seed = 11 });
        return Synth.Normalize(Synth.Mix(click, tick), 0.6f);
    }

    /// <summary>
    /// Opening and closing use the same sweep with the ends swapped, so 520 to 940 Hz rises and 940
    /// to 520 Hz falls.
    /// </summary>
    private static float[] DialogSweep(float from, float to) =>
        Synth.Normalize(Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = from, EndFrequency = to, Seconds = 0.13f,
            Envelope = new Envelope(0.01f, 0.08f, 0.4f, 0.05f),
        }), 0.55f);

    private static float[] PurchaseConfirm()
    {
        // Two steps upward: note 79 (G5), then 84 (C6) from 0.09 s, just as the first note's
        // length ends.
        var ding = new Tone { Wave = Waveform.Triangle, Frequency = Synth.NoteHz(79), Seconds = 0.09f, Envelope = Envelope.Pluck(0.25f) };
        // The second note starts at 0.09 s and lasts 0.2 s, ending at 0.29 s; the remaining 0.16 s
        // leaves room for its tail.
        var buf = new float[Synth.SamplesFor(0.45f)];
        Synth.RenderInto(buf, 0, ding);
        Synth.RenderInto(buf, Synth.SamplesFor(0.09f), ding.At(Synth.NoteHz(84), 0.2f));
        // Note 96 doubles the second note an octave higher, at a quarter level, starting on the
        // same sample.
        Synth.RenderInto(buf, Synth.SamplesFor(0.09f), ding.At(Synth.NoteHz(96), 0.2f), 0.25f);
        return Synth.Normalize(buf, 0.6f);
    }

    // ---- power-ups ----

    private static float[] SpeedPick()
    {
        var zip = Synth.Render(new Tone { Wave = Waveform.Saw, Frequency = 220f, EndFrequency = 1900f, Seconds = 0.28f, Envelope = new Envelope(0.005f, 0.2f, 0.6f, 0.06f), LowPassHz = 4500f });
        // Both ends of this sweep are twice those of the saw, so the layer stays an octave above
        // it all the way.
        var top = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 440f, EndFrequency = 3800f, Seconds = 0.28f, Envelope = new Envelope(0.02f, 0.2f, 0.4f, 0.06f), Gain = 0.3f, Duty = 0.25f, LowPassHz = 6000f });
        return Synth.Normalize(Synth.Mix(zip, top), 0.7f);
    }

    /// <summary>An engine hum: whole-number frequencies and pulse rate over a one-second loop, so it repeats exactly.</summary>
    private static float[] SpeedLoop()
    {
        // In one second 55 Hz, 110 Hz and the 12 Hz tremolo all complete whole cycles, so the
        // tones end where they began. Noise has no period, which leaves its seam to the 0.02 s
        // crossfade. A new length or pitch must keep the cycle counts whole.
        const float len = 1f;
        var held = new Envelope(0f, 0f, 1f, 0f);
        var buf = Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Saw, Frequency = 55f, Seconds = len, Envelope = held, TremoloHz = 12f, TremoloDepth = 0.5f }),
            Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 110f, Seconds = len, Envelope = held, Gain = 0.4f, Duty = 0.3f, TremoloHz = 12f, TremoloDepth = 0.3f }),
            Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = len, Envelope = held, Gain = 0.25f, Seed = 21 }));
        Synth.LowPass(buf, 700f, loop: true);
        return Synth.Normalize(Synth.CrossfadeLoop(buf, 0.02f), 0.45f);
    }

    /// <summary>
    /// The triangle runs at half the sine's frequency at both ends, and the two share one vibrato,
    /// so they wobble together an octave apart.
    /// </summary>
    private static float[] MagnetPick() =>
        Synth.Normalize(Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 700f, EndFrequency = 380f, Seconds = 0.4f, Envelope = new Envelope(0.01f, 0.3f, 0.5f, 0.1f), VibratoHz = 11f, VibratoSemitones = 2.5f }),
            Synth.Render(new Tone { Wave = Waveform.Triangle, Frequency = 350f, EndFrequency = 190f, Seconds = 0.4f, Envelope = new Envelope(0.01f, 0.3f, 0.5f, 0.1f), Gain = 0.5f, VibratoHz = 11f, VibratoSemitones = 2.5f })), 0.65f);

    private static float[] MagnetLoop()
    {
        // Over two seconds the tones make 392 and 588 cycles, the vibrato 6 and the tremolo 8. All
        // are whole, so the loop's end meets its start.
        const float len = 2f;
        var held = new Envelope(0f, 0f, 1f, 0f);
        var buf = Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Triangle, Frequency = 196f, Seconds = len, Envelope = held, VibratoHz = 3f, VibratoSemitones = 0.6f }),
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 294f, Seconds = len, Envelope = held, Gain = 0.5f, TremoloHz = 4f, TremoloDepth = 0.6f }));
        return Synth.Normalize(Synth.CrossfadeLoop(buf, 0.05f), 0.35f);
    }

    /// <summary>A bright major chord (C6 E6 G6 C7) struck at once.</summary>
    private static float[] ShieldPick()
    {
        // Index 3 is the top C; as a sine at 0.6 it colours the chord without standing out over
        // the three triangles.
        var parts = new[] { 84, 88, 91, 96 }.Select((m, i) => Synth.Render(new Tone
        {
            Wave = i == 3 ? Waveform.Sine : Waveform.Triangle, Frequency = Synth.NoteHz(m), Seconds = 0.45f,
            Envelope = new Envelope(0.004f, 0.45f, 0f, 0.05f), Gain = i == 3 ? 0.6f : 1f,
        })).ToArray();
        return Synth.Normalize(Synth.Mix(parts), 0.7f);
    }

    private static float[] ShieldLoop()
    {
        // Two seconds is needed for the 4.5 Hz tremolo, which makes 9 whole cycles; one second
        // would cut it in mid-cycle. The other rates, 5, 6 and 7 Hz, give 10, 12 and 14. Because
        // the rates differ, the layers swell out of step within the loop and line up again at its
        // end.
        const float len = 2f;
        var held = new Envelope(0f, 0f, 1f, 0f);
        var sparkle = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = len, Envelope = held, Gain = 0.12f, TremoloHz = 7f, TremoloDepth = 0.9f, Seed = 31 });
        // Filtered before the mix, so the cutoff touches only the noise and not the three tones.
        Synth.LowPass(sparkle, 9000f);
        var buf = Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 1047f, Seconds = len, Envelope = held, TremoloHz = 6f, TremoloDepth = 0.7f }),
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 1319f, Seconds = len, Envelope = held, Gain = 0.7f, TremoloHz = 4.5f, TremoloDepth = 0.7f }),
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 1568f, Seconds = len, Envelope = held, Gain = 0.5f, TremoloHz = 5f, TremoloDepth = 0.8f }),
            sparkle);
        return Synth.Normalize(Synth.CrossfadeLoop(buf, 0.05f), 0.25f);
    }

    // ---- arena ----

    /// <summary>A bite: a falling tone with a noise crunch; lower, longer and heavier as the prey grows.</summary>
    private static float[] Chomp(float from, float to, float seconds, float crunch, float sub, uint seed)
    {
        // The big bite, Chomp(260, 70, 0.32, 0.55, 0.8, 3), falls from 260 to 70 Hz in 0.32 s. Its
        // noise lasts half as long, 0.16 s, with a cutoff of 1800 + 2 * 260 = 2320 Hz; the small
        // bite's cutoff is 3040 Hz, so its crunch is brighter.
        var bite = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = from, EndFrequency = to, Seconds = seconds, Envelope = new Envelope(0.003f, seconds, 0.2f, 0.04f), Duty = 0.4f, LowPassHz = 2500f });
        var noise = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = seconds * 0.5f, Envelope = Envelope.Pluck(seconds * 0.5f), Gain = crunch, LowPassHz = 1800f + from * 2f, Seed = seed });
        var parts = new List<float[]> { bite, noise };
        // A sub of 0, as in the small bite, skips this layer. For the big bite it falls from 105
        // to 42 Hz over 0.384 s, outlasting the bite itself, and the final level rises from 0.75
        // to 0.87.
        if (sub > 0f)
            parts.Add(Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = to * 1.5f, EndFrequency = to * 0.6f, Seconds = seconds * 1.2f, Envelope = new Envelope(0.003f, seconds, 0.3f, 0.06f), Gain = sub }));
        return Synth.Normalize(Synth.Mix(parts.ToArray()), 0.75f + sub * 0.15f);
    }

    /// <summary>
    /// Both layers share one pitch and envelope; the quiet square only adds overtones that make the
    /// plain sine easier to hear.
    /// </summary>
    private static float[] CountdownBeep() =>
        Synth.Normalize(Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 880f, Seconds = 0.14f, Envelope = new Envelope(0.003f, 0.02f, 0.8f, 0.04f) }),
            Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 880f, Seconds = 0.14f, Envelope = new Envelope(0.003f, 0.02f, 0.8f, 0.04f), Gain = 0.15f, LowPassHz = 3000f })), 0.7f);

    /// <summary>A low thud: a sine dropping to a sub tone with a dull noise knock.</summary>
    private static float[] WallThud() =>
        Synth.Normalize(Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 120f, EndFrequency = 42f, Seconds = 0.22f, Envelope = new Envelope(0.002f, 0.25f, 0f, 0.05f) }),
            Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.08f, Envelope = Envelope.Pluck(0.08f), Gain = 0.7f, LowPassHz = 260f, Seed = 41 })), 0.85f);

    /// <summary>A rising arpeggio C5 E5 G5 C6 E6.</summary>
    private static float[] PowerUpgrade()
    {
        var step = 0.065f;
        var notes = new[] { 72, 76, 79, 84, 88 };
        var voice = new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = new Envelope(0.003f, 0.08f, 0.5f, 0.12f), LowPassHz = 6000f };
        // Five steps of 0.065 s plus 0.3 s make 0.625 s. The last note starts at 0.26 s and is
        // held for 0.18 s, so about 0.185 s remains for its tail.
        var buf = new float[Synth.SamplesFor(step * notes.Length + 0.3f)];
        // Each note enters one step later and louder, from 0.6 up to 1.0; only the last is held
        // longer than a step.
        for (int i = 0; i < notes.Length; i++)
            Synth.RenderInto(buf, Synth.SamplesFor(step * i), voice.At(Synth.NoteHz(notes[i]), i == notes.Length - 1 ? 0.18f : step), 0.6f + 0.1f * i);
        return Synth.Normalize(buf, 0.65f);
    }

    /// <summary>A short high chime: a sine with a soft octave partial.</summary>
    private static float[] NormalFeed() =>
        Synth.Normalize(Synth.Mix(
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 1760f, Seconds = 0.09f, Envelope = new Envelope(0.002f, 0.09f, 0f, 0.02f) }),
            Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 3520f, Seconds = 0.05f, Envelope = new Envelope(0.002f, 0.05f, 0f, 0.02f), Gain = 0.3f })), 0.45f);

    /// <summary>A lower plop: a quick downward sine blip.</summary>
    private static float[] BodyFeed() =>
        Synth.Normalize(Synth.Render(new Tone { Wave = Waveform.Sine, Frequency = 520f, EndFrequency = 230f, Seconds = 0.07f, Envelope = new Envelope(0.002f, 0.07f, 0.2f, 0.03f) }), 0.55f);

    // ---- music ----

    /// <summary>Calm: 90 BPM in 3/4, four bars (8 s) of C, Am, F, G with a soft arpeggio over a pad.</summary>
    private static float[] MenuMusic()
    {
        // Two steps per beat at 90 BPM make a step a third of a second, so 24 steps fill 8 s and
        // each bar of three beats takes 6 steps.
        var seq = new Sequencer(90f, 2, 24);
        var pad = new Tone { Wave = Waveform.Sine, Envelope = new Envelope(0.4f, 0f, 1f, 0.6f), Gain = 0.22f };
        var pluck = new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.005f, 0.5f, 0.1f, 0.2f), Gain = 0.35f, LowPassHz = 3000f };
        var bass = new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.01f, 0.6f, 0.4f, 0.3f), Gain = 0.45f };
        // Each chord lists its root first, because the bass takes c[0] two octaves down: 60
        // becomes 36 in the first bar.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arp = [0, 1, 2, 1, 2, 1];
        for (int bar = 0; bar < 4; bar++)
        {
            var c = chords[bar];
            int s0 = bar * 6;
            foreach (var n in c) seq.Note(s0, n, 5.5f, pad);
            seq.Note(s0, c[0] - 24, 4f, bass);
            // The arpeggio sits an octave above the pad, 72 76 79 76 79 76 in the first bar, with
            // the first note stressed to mark the 3/4 pulse.
            for (int i = 0; i < 6; i++) seq.Note(s0 + i, c[arp[i]] + 12, 1f, pluck, i == 0 ? 1f : 0.7f);
        }
        var buf = seq.Render();
        return Synth.Normalize(buf, 0.5f);
    }

    /// <summary>Driving: 120 BPM, four bars (8 s) of Am, F, C, G with kick, snare, hats, eighth-note bass and a lead.</summary>
    private static float[] LevelMusic()
    {
        // Four steps per beat at 120 BPM make a step 0.125 s, so 64 steps are four bars of 16.
        var seq = new Sequencer(120f, 4, 64);
        // The drums carry their own frequency and length because Pattern is given no pitch; bass
        // and lead leave both unset, since Note supplies them.
        var kick = new Tone { Wave = Waveform.Sine, Frequency = 150f, EndFrequency = 45f, Seconds = 0.12f, Envelope = new Envelope(0.001f, 0.16f, 0f, 0.02f), Gain = 0.9f };
        var snare = new Tone { Wave = Waveform.Noise, Seconds = 0.1f, Envelope = Envelope.Pluck(0.12f), Gain = 0.35f, LowPassHz = 5000f, Seed = 51 };
        var snareBody = new Tone { Wave = Waveform.Triangle, Frequency = 220f, EndFrequency = 160f, Seconds = 0.06f, Envelope = Envelope.Pluck(0.08f), Gain = 0.25f };
        var hat = new Tone { Wave = Waveform.Noise, Seconds = 0.02f, Envelope = Envelope.Pluck(0.03f), Gain = 0.12f, Seed = 52 };
        var bass = new Tone { Wave = Waveform.Saw, Envelope = new Envelope(0.004f, 0.1f, 0.6f, 0.04f), Gain = 0.35f, LowPassHz = 900f };
        var lead = new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = new Envelope(0.004f, 0.08f, 0.5f, 0.06f), Gain = 0.16f, LowPassHz = 4000f };

        // Each string covers one bar, a character per step. The kick lands on every beat; the
        // snare's noise and body must keep identical strings so that they strike as one drum on
        // beats two and four.
        seq.Pattern("x...x...x...x...", kick)
           .Pattern("....x.......x...", snare)
           .Pattern("....x.......x...", snareBody)
           .Pattern("..x...x...x...xo", hat);
        // Kept apart from the chords because the third chord is voiced G C E, so its first tone is
        // not the root C. Both arrays are indexed by bar and need four entries.
        int[] roots = [45, 41, 48, 43];
        int[][] chords = [[69, 72, 76], [65, 69, 72], [67, 72, 76], [67, 71, 74]];
        // Paired by index with leadIdx: one gives the step within the bar, the other the chord
        // tone, so both must have the same length.
        int[] leadSteps = [0, 3, 6, 8, 10, 12, 14];
        int[] leadIdx = [0, 1, 2, 1, 2, 0, 1];
        for (int bar = 0; bar < 4; bar++)
        {
            int s0 = bar * 16;
            // The fourth and eighth notes jump an octave, so the first bar plays 45 45 45 57
            // twice. A length of 1.6 out of 2 steps leaves a small gap between notes.
            for (int e = 0; e < 8; e++) seq.Note(s0 + e * 2, roots[bar] + (e % 4 == 3 ? 12 : 0), 1.6f, bass);
            // The last note, at step 14, lasts 2 steps and so reaches the bar line exactly. The
            // first bar plays 69 72 76 72 76 69 72.
            for (int i = 0; i < leadSteps.Length; i++)
                seq.Note(s0 + leadSteps[i], chords[bar][leadIdx[i]], i == leadSteps.Length - 1 ? 2f : 1.5f, lead);
        }
        return Synth.Normalize(seq.Render(), 0.6f);
    }
}
