namespace CoilRush.Engine;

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
