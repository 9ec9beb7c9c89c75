namespace CoilRush.Engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1 held while the note is on.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant rise, then a fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);

    /// <summary>A held sound with soft edges.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        var r = 1f - (t - gate) / Release;
        return r <= 0f ? 0f : Held(gate) * r;
    }

    private float Held(float t)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        t -= Attack;
        if (Decay > 0f && t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>One voice: an oscillator with an envelope, an optional pitch sweep, vibrato, tremolo and low-pass.</summary>
public sealed class Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Sweep target reached at the end of the gate; 0 keeps the pitch.</summary>
    public float EndFrequency { get; init; }
    /// <summary>Exponential sweeps sound even to the ear (equal steps per octave); linear ones zip.</summary>
    public bool ExponentialSweep { get; init; } = true;
    /// <summary>How long the note is held; the release comes after.</summary>
    public float Seconds { get; init; } = 0.2f;
    public Envelope Envelope { get; init; } = new(0.005f, 0.05f, 0.7f, 0.05f);
    public float Gain { get; init; } = 1f;
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float Duty { get; init; } = 0.5f;
    public float VibratoHz { get; init; }
    public float VibratoSemitones { get; init; }
    public float TremoloHz { get; init; }
    /// <summary>0..1: how deep the tremolo dips.</summary>
    public float TremoloDepth { get; init; }
    /// <summary>Two-pole low-pass cutoff in Hz; 0 for none.</summary>
    public float LowPassHz { get; init; }
    public uint Seed { get; init; } = 1;

    public float TotalSeconds => Seconds + Envelope.Release;

    /// <summary>The same voice at another pitch (and sweep scaled alike), for sequenced notes.</summary>
    public Tone At(float frequency, float seconds) => new()
    {
        Wave = Wave, Frequency = frequency, EndFrequency = EndFrequency > 0f ? EndFrequency * frequency / Frequency : 0f,
        ExponentialSweep = ExponentialSweep, Seconds = seconds, Envelope = Envelope, Gain = Gain, Duty = Duty,
        VibratoHz = VibratoHz, VibratoSemitones = VibratoSemitones, TremoloHz = TremoloHz, TremoloDepth = TremoloDepth,
        LowPassHz = LowPassHz, Seed = Seed,
    };
}

/// <summary>
/// A tiny synthesiser: renders tones to mono float samples at 44.1 kHz, filters and mixes them and
/// wraps the result as an <see cref="AudioClip"/>. Every sound of the game is made here, in code.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz, 60 = middle C).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Render(Tone tone)
    {
        var buf = new float[SamplesFor(tone.TotalSeconds)];
        RenderInto(buf, 0, tone);
        return buf;
    }

    /// <summary>Adds the tone into <paramref name="dst"/> from <paramref name="offset"/>; with <paramref name="wrap"/> the tail continues at the start.</summary>
    public static void RenderInto(float[] dst, int offset, Tone tone, float gain = 1f, bool wrap = false)
    {
        int n = SamplesFor(tone.TotalSeconds);
        if (n == 0 || dst.Length == 0) return;
        var voice = tone.LowPassHz > 0f ? new float[n] : null;
        // Everything the loop reads is hoisted into locals: this runs for millions of samples.
        const float dt = 1f / SampleRate;
        double phase = 0;
        uint rng = tone.Seed == 0 ? 0x9E3779B9u : tone.Seed;
        var env = tone.Envelope;
        var wave = tone.Wave;
        float held = tone.Seconds, gate = MathF.Max(held, 1e-4f), duty = tone.Duty;
        float f0 = tone.Frequency, f1 = tone.EndFrequency > 0f ? tone.EndFrequency : tone.Frequency;
        bool sweep = f0 != f1, expSweep = tone.ExponentialSweep;
        float ratio = sweep && expSweep ? f1 / f0 : 1f;
        float vibDepth = tone.VibratoSemitones / 12f, vibW = 2f * MathF.PI * tone.VibratoHz;
        float tremDepth = tone.TremoloDepth * 0.5f, tremW = 2f * MathF.PI * tone.TremoloHz;
        float g = tone.Gain * gain;
        int len = dst.Length;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            float level = env.At(t, held);
            float f = f0;
            if (sweep)
            {
                float u = MathF.Min(t / gate, 1f);
                f = expSweep ? f0 * MathF.Pow(ratio, u) : f0 + (f1 - f0) * u;
            }
            if (vibDepth != 0f) f *= MathF.Pow(2f, vibDepth * MathF.Sin(vibW * t));
            float inc = f * dt;
            float s = Oscillator(wave, (float)phase, inc, duty, ref rng);
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            if (tremDepth > 0f) s *= 1f - tremDepth * (1f - MathF.Cos(tremW * t));
            s *= level * g;
            if (voice != null) voice[i] = s;
            else
            {
                int k = offset + i;
                if (k >= len) { if (!wrap) break; k %= len; }
                dst[k] += s;
            }
        }
        if (voice == null) return;
        LowPass(voice, tone.LowPassHz);
        for (int i = 0; i < n; i++) Add(dst, offset + i, voice[i], wrap);
    }

    private static void Add(float[] dst, int index, float value, bool wrap)
    {
        if (index >= dst.Length)
        {
            if (!wrap) return;
            index %= dst.Length;
        }
        dst[index] += value;
    }

    /// <summary>One sample of the waveform at phase 0..1; saw and square are band-limited at their edges (polyBLEP) so high notes do not buzz.</summary>
    private static float Oscillator(Waveform wave, float phase, float inc, float duty, ref uint rng)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return SineAt(phase);
            case Waveform.Triangle:
            {
                // A quarter cycle ahead, so it starts at zero going up, like the sine.
                float q = phase + 0.25f;
                if (q >= 1f) q -= 1f;
                return 1f - 4f * MathF.Abs(q - 0.5f);
            }
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, inc);
            case Waveform.Square:
            {
                float s = phase < duty ? 1f : -1f;
                s += PolyBlep(phase, inc);
                float p2 = phase - duty;
                if (p2 < 0f) p2 += 1f;
                return s - PolyBlep(p2, inc);
            }
            default:
                rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                return (rng & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    // A table read is several times cheaper than a sine call, and with linear steps between 4096
    // points it is off by under 1e-6: far below what 16-bit output can show.
    private const int SineSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / SineSize);
        return t;
    }

    private static float SineAt(float phase)
    {
        float x = phase * SineSize;
        int i = (int)x;
        if ((uint)i >= SineSize) { i &= SineSize - 1; x = i; }
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>
    /// Two one-pole low-pass stages. With <paramref name="loop"/> the filter first runs over the buffer
    /// once to warm up, so a looping buffer stays continuous where its end meets its start.
    /// </summary>
    public static void LowPass(float[] buf, float cutoffHz, bool loop = false)
    {
        if (cutoffHz <= 0f || buf.Length == 0) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, SampleRate * 0.45f) / SampleRate);
        float y1 = 0f, y2 = 0f;
        if (loop)
            foreach (var x in buf) { y1 += a * (x - y1); y2 += a * (y1 - y2); }
        for (int i = 0; i < buf.Length; i++)
        {
            y1 += a * (buf[i] - y1);
            y2 += a * (y1 - y2);
            buf[i] = y2;
        }
    }

    /// <summary>A buffer as long as the longest part, holding their sum.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var buf = new float[n];
        foreach (var p in parts) MixInto(buf, p, 0);
        return buf;
    }

    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++) Add(dst, offset + i, src[i] * gain, wrap);
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        float max = Peak(buf);
        if (max < 1e-9f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>
    /// Makes a held sound loop without a click: the last <paramref name="fadeSeconds"/> are blended into
    /// the start with an equal-power fade, and the buffer is shortened by that much.
    /// </summary>
    public static float[] CrossfadeLoop(float[] buf, float fadeSeconds)
    {
        int c = Math.Min(SamplesFor(fadeSeconds), buf.Length / 2);
        if (c <= 0) return buf;
        var outBuf = new float[buf.Length - c];
        Array.Copy(buf, outBuf, outBuf.Length);
        int tail = buf.Length - c;
        for (int i = 0; i < c; i++)
        {
            float x = (i + 0.5f) / c * MathF.PI * 0.5f;
            outBuf[i] = buf[i] * MathF.Sin(x) + buf[tail + i] * MathF.Cos(x);
        }
        return outBuf;
    }

    public static float Peak(float[] buf)
    {
        float max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    public static float Rms(float[] buf)
    {
        if (buf.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in buf) sum += s * s;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Wraps finished samples as a clip, clamped to -1..1.</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }
}

/// <summary>
/// A step sequencer for music loops: notes by MIDI number on a grid of steps at a tempo. Rendering
/// wraps every tail that runs past the end back to the start, so the loop repeats without a seam.
/// </summary>
public sealed class Sequencer
{
    private readonly List<(int step, float freq, float lengthSteps, Tone tone, float gain)> _notes = new();

    public Sequencer(float bpm, int stepsPerBeat, int steps)
    {
        Bpm = bpm;
        StepsPerBeat = Math.Max(1, stepsPerBeat);
        Steps = Math.Max(1, steps);
    }

    public float Bpm { get; }
    public int StepsPerBeat { get; }
    public int Steps { get; }
    public float StepSeconds => 60f / Bpm / StepsPerBeat;
    public float Seconds => Steps * StepSeconds;
    public int NoteCount => _notes.Count;

    /// <summary>A pitched note: <paramref name="midi"/> for <paramref name="lengthSteps"/> steps, in the voice of <paramref name="tone"/>.</summary>
    public Sequencer Note(int step, int midi, float lengthSteps, Tone tone, float gain = 1f)
    {
        _notes.Add((step, Synth.NoteHz(midi), lengthSteps, tone, gain));
        return this;
    }

    /// <summary>The tone as it is (drums keep their own pitch and length).</summary>
    public Sequencer Hit(int step, Tone tone, float gain = 1f)
    {
        _notes.Add((step, 0f, 0f, tone, gain));
        return this;
    }

    /// <summary>A hit on every 'x' (full) or 'o' (soft) of the pattern, which repeats to fill the loop.</summary>
    public Sequencer Pattern(string pattern, Tone tone, float gain = 1f)
    {
        if (pattern.Length == 0) return this;
        for (int s = 0; s < Steps; s++)
        {
            var c = pattern[s % pattern.Length];
            if (c == 'x') Hit(s, tone, gain);
            else if (c == 'o') Hit(s, tone, gain * 0.5f);
        }
        return this;
    }

    public float[] Render()
    {
        // Notes go round-robin into a fixed number of layers rendered side by side, then summed in
        // layer order: the result is the same on every machine, whatever its core count.
        const int layers = 4;
        int n = Synth.SamplesFor(Seconds);
        var parts = new float[layers][];
        double stepSamples = (double)Synth.SampleRate * StepSeconds;
        Parallel.For(0, layers, l =>
        {
            var buf = new float[n];
            for (int i = l; i < _notes.Count; i += layers)
            {
                var (step, freq, len, tone, gain) = _notes[i];
                var t = freq > 0f ? tone.At(freq, len * StepSeconds) : tone;
                int offset = (int)Math.Round(((step % Steps) + Steps) % Steps * stepSamples);
                Synth.RenderInto(buf, offset, t, gain, wrap: true);
            }
            parts[l] = buf;
        });
        var sum = parts[0];
        for (int l = 1; l < layers; l++) Synth.MixInto(sum, parts[l], 0);
        return sum;
    }
}
