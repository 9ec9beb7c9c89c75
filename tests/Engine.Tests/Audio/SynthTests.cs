/*
 * Tests the synthesiser by measuring what it renders, with no stored recordings to compare
 * against. Zero crossings stand in for pitch, peak and RMS for loudness, a small Fourier transform
 * for brightness, and the step from last sample to first for the click of a loop. The tests go
 * from single tones and envelopes through filters and mixing to sequenced loops and the final
 * clip. The filter and Normalize change the array they are given, so levels needed for comparison
 * are taken beforehand.
 */
namespace CoilRush.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Full level from the first sample to the last, with no release, so a tone's length is exactly
    /// its Seconds and its measured level is the waveform's own.
    /// </summary>
    private static readonly Envelope Held = new(0f, 0f, 1f, 0f);

    /// <summary>Sign changes per second; a pure tone of f Hz crosses zero 2f times a second.</summary>
    internal static float ZeroCrossingsPerSecond(float[] s, int from = 0, int to = -1)
    {
        // The default of -1 means the end of the clip, and a range running past the end is cut to
        // it, so short clips can be measured with a fixed range.
        if (to < 0 || to > s.Length) to = s.Length;
        int n = 0;
        for (int i = from + 1; i < to; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        // The divisor is kept at 1 or more, so an empty range gives 0 and not a division by zero.
        return n * (float)Synth.SampleRate / Math.Max(1, to - from);
    }

    /// <summary>Power-weighted mean frequency of the first 4096 samples (plain DFT, Hann window).</summary>
    internal static float MeanFrequency(float[] s)
    {
        const int n = 4096;
        var x = new double[n];
        // A clip shorter than 4096 samples is padded with zeros.
        for (int i = 0; i < n && i < s.Length; i++) x[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        double num = 0, den = 0;
        // Bin 0, the constant offset, is skipped, and only odd bins are summed to halve the work.
        // The Hann window spreads a tone over neighbouring bins, so one that falls on an even bin
        // still shows in the odd ones beside it.
        for (int k = 1; k < n / 2; k += 2)
        {
            double re = 0, im = 0, w = -2 * Math.PI * k / n;
            for (int i = 0; i < n; i++) { re += x[i] * Math.Cos(w * i); im += x[i] * Math.Sin(w * i); }
            double p = re * re + im * im;
            num += p * k * Synth.SampleRate / (double)n;
            den += p;
        }
        // Silence has no power to weigh by and gives 0.
        return den > 0 ? (float)(num / den) : 0f;
    }

    /// <summary>The jump where a loop's end meets its start, against the steepest step inside the clip.</summary>
    internal static (float seam, float steepest) LoopSeam(float[] s)
    {
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        // A loop plays the first sample right after the last, so a seam no larger than the clip's
        // own steepest step is not heard as a click.
        return (MathF.Abs(s[0] - s[^1]), steepest);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 220f)]
    [InlineData(Waveform.Triangle, 880f)]
    public void Oscillators_RunAtTheirFrequency(Waveform wave, float hz)
    {
        var s = Synth.Render(new Tone { Wave = wave, Frequency = hz, Seconds = 1f, Envelope = Held });
        Assert.Equal(Synth.SampleRate, s.Length);
        // At 440 Hz one second holds about 880 crossings; the margin of 4 allows for the edges of
        // the clip.
        Assert.InRange(ZeroCrossingsPerSecond(s), 2 * hz - 4, 2 * hz + 4);
        Assert.InRange(Synth.Peak(s), 0.8f, 1.15f);
    }

    [Fact]
    public void Noise_IsLoudAndBroad_ButRepeatsForTheSameSeed()
    {
        var a = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.5f, Envelope = Held, Seed = 7 });
        var b = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.5f, Envelope = Held, Seed = 7 });
        var c = Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.5f, Envelope = Held, Seed = 8 });
        Assert.InRange(Synth.Rms(a), 0.45f, 0.7f); // uniform -1..1 has RMS 0.577
        // Independent random samples change sign about every second time, some 22050 times a
        // second at 44100 Hz, so 15000 leaves plenty of room.
        Assert.True(ZeroCrossingsPerSecond(a) > 15000);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    // attack, decay, sustain, release, gate, t, expected level
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1f, 0.05f, 0.5f)]  // halfway up the attack
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1f, 0.15f, 0.75f)] // halfway down the decay
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1f, 0.6f, 0.5f)]   // sustained
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1f, 1.1f, 0.25f)]  // halfway through the release
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1f, 1.25f, 0f)]    // after the release
    [InlineData(0.2f, 0.1f, 0.5f, 0.2f, 0.1f, 0.2f, 0.25f)] // released mid-attack: falls from the level reached
    public void Envelope_FollowsAttackDecaySustainRelease(float a, float d, float s, float r, float gate, float t, float expected)
    {
        // In the last case the gate closes at 0.1 s, halfway up a 0.2 s attack, at level 0.5. At
        // 0.2 s half of the release has passed, which leaves 0.25.
        Assert.Equal(expected, new Envelope(a, d, s, r).At(t, gate), 3);
    }

    [Fact]
    public void RenderedNotes_FadeToSilenceAtTheirEnd()
    {
        var s = Synth.Render(new Tone { Wave = Waveform.Saw, Frequency = 300f, Seconds = 0.2f, Envelope = new Envelope(0.01f, 0.05f, 0.6f, 0.1f) });
        // The release is added after the note: 0.2 s held and 0.1 s fading make 0.3 s.
        Assert.Equal(Synth.SamplesFor(0.3f), s.Length);
        // The last 50 samples are about 1 ms of the 100 ms release, where the level has fallen
        // from 0.6 to below 0.007.
        Assert.True(Synth.Peak(s[^50..]) < 0.01f);
        Assert.True(Synth.Peak(s[..(s.Length / 2)]) > 0.5f);
    }

    [Theory]
    [InlineData(200f, 1600f)]
    [InlineData(1600f, 200f)]
    public void PitchSweeps_MoveFromStartToEnd(float from, float to)
    {
        var s = Synth.Render(new Tone { Frequency = from, EndFrequency = to, Seconds = 1f, Envelope = Held });
        int w = Synth.SampleRate / 10;
        // Two crossings make one cycle, so halving the count gives Hz.
        float head = ZeroCrossingsPerSecond(s, 0, w) / 2, tail = ZeroCrossingsPerSecond(s, s.Length - w, s.Length) / 2;
        // Over the first and last tenth an exponential sweep by 8x moves by 2^0.3.
        Assert.InRange(head, MathF.Min(from, from * MathF.Pow(to / from, 0.1f)) * 0.95f, MathF.Max(from, from * MathF.Pow(to / from, 0.1f)) * 1.05f);
        // Min and Max let the same bounds serve rising and falling sweeps. Towards 1600 Hz from
        // 200 the last tenth starts near 1300 Hz, so the range runs from about 1235 to 1680.
        Assert.InRange(tail, MathF.Min(to, to * MathF.Pow(from / to, 0.1f)) * 0.95f, MathF.Max(to, to * MathF.Pow(from / to, 0.1f)) * 1.05f);
    }

    [Fact]
    public void LowPass_KeepsLowTones_AndCutsHighOnes()
    {
        var low = Synth.Render(new Tone { Frequency = 100f, Seconds = 0.5f, Envelope = Held });
        var high = Synth.Render(new Tone { Frequency = 8000f, Seconds = 0.5f, Envelope = Held });
        // LowPass works in place, so the loudness before it has to be read first.
        float lowBefore = Synth.Rms(low), highBefore = Synth.Rms(high);
        Synth.LowPass(low, 800f);
        Synth.LowPass(high, 800f);
        Assert.InRange(Synth.Rms(low) / lowBefore, 0.95f, 1.01f);
        Assert.True(Synth.Rms(high) / highBefore < 0.05f);
    }

    [Fact]
    public void Mix_SumsPartsOverTheLongest_AndNormalizeSetsThePeak()
    {
        var a = new[] { 0.1f, 0.2f, 0.3f };
        var b = new[] { 0.5f };
        var m = Synth.Mix(a, b);
        Assert.Equal(3, m.Length);
        Assert.Equal(0.6f, m[0], 6);
        Assert.Equal(0.2f, m[1], 6);
        // Scaling the peak from 0.6 to 0.9 multiplies everything by 1.5, which takes the second
        // sample from 0.2 to 0.3.
        Synth.Normalize(m, 0.9f);
        Assert.Equal(0.9f, Synth.Peak(m), 5);
        Assert.Equal(0.3f, m[1], 5);
        Assert.Equal(new float[4], Synth.Normalize(new float[4])); // silence stays silent
    }

    [Fact]
    public void Sequencer_WrapsTailsPastTheEndToTheStart()
    {
        // One bar at 120 BPM, 16 steps of 1/8 s: a long note on the last step rings on into the next pass.
        var voice = new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.005f, 0f, 1f, 0.05f) };
        var seq = new Sequencer(120f, 4, 16).Note(15, 69, 3f, voice);
        var s = seq.Render();
        Assert.Equal(2f, seq.Seconds, 4);
        Assert.Equal(Synth.SamplesFor(2f), s.Length);
        // The note starts 1.875 s in and lasts 0.375 s + release: it sounds in the first quarter second...
        Assert.True(Synth.Rms(s[..Synth.SamplesFor(0.25f)]) > 0.3f);
        // ...but not in the middle of the bar.
        Assert.Equal(0f, Synth.Peak(s[Synth.SamplesFor(0.5f)..Synth.SamplesFor(1.8f)]));
        // The wrapped tail continues the same wave across the seam, so the jump there must be no
        // steeper than the wave itself.
        var (seam, steepest) = LoopSeam(s);
        Assert.True(seam <= steepest * 1.01f, $"seam {seam} vs steepest step {steepest}");
    }

    [Fact]
    public void Sequencer_PlacesNotesOnTheGridAtTheirPitch()
    {
        var voice = new Tone { Wave = Waveform.Sine, Envelope = Held };
        // At 60 BPM with one step a beat, each step lasts a second, so step numbers are also start
        // times. A5 is 880 Hz and A3 220 Hz, which gives 1760 and 440 crossings a second.
        var s = new Sequencer(60f, 1, 4).Note(1, 81, 1f, voice).Note(3, 57, 1f, voice).Render(); // A5 at 1 s, A3 at 3 s
        Assert.Equal(0f, Synth.Peak(s[..Synth.SampleRate]));
        Assert.InRange(ZeroCrossingsPerSecond(s, Synth.SampleRate, 2 * Synth.SampleRate), 1756f, 1764f);
        Assert.InRange(ZeroCrossingsPerSecond(s, 3 * Synth.SampleRate, 4 * Synth.SampleRate), 436f, 444f);
    }

    [Fact]
    public void Pattern_HitsOnEveryMark_RepeatingToFillTheLoop()
    {
        var click = new Tone { Wave = Waveform.Square, Frequency = 1000f, Seconds = 0.01f, Envelope = Envelope.Pluck(0.01f) };
        var seq = new Sequencer(120f, 4, 16).Pattern("x.o.", click);
        // The four marks repeat four times over 16 steps, and "x" and "o" sound in each round
        // while "." rests: 8 notes.
        Assert.Equal(8, seq.NoteCount);
        var s = seq.Render();
        // The click is far shorter than a step of 0.125 s, so each step can be measured alone:
        // step 0 holds the "x", step 1 silence, and step 2 the "o" at half level.
        int step = Synth.SamplesFor(0.125f);
        float full = Synth.Peak(s[..step]), soft = Synth.Peak(s[(2 * step)..(3 * step)]);
        Assert.Equal(0.5f, soft / full, 2);
        Assert.Equal(0f, Synth.Peak(s[step..(2 * step)]));
    }

    [Fact]
    public void CrossfadeLoop_RemovesTheClickOfAnUnevenLoop()
    {
        // 1 s of 110.25 Hz ends a quarter cycle off, at its crest: played as a loop it jumps.
        var raw = Synth.Render(new Tone { Frequency = 110.25f, Seconds = 1f, Envelope = Held });
        var (rawSeam, rawSteepest) = LoopSeam(raw);
        // The jump is nearly the full height of the wave, while its steepest step is about 0.016.
        Assert.True(rawSeam > rawSteepest * 5f);

        var looped = Synth.CrossfadeLoop(raw, 0.05f);
        // The fade uses up its own length of the clip, so a loop that must last an exact time has
        // to be rendered that much longer.
        Assert.Equal(raw.Length - Synth.SamplesFor(0.05f), looped.Length);
        var (seam, steepest) = LoopSeam(looped);
        Assert.True(seam <= steepest * 1.5f, $"seam {seam} vs steepest step {steepest}");
    }

    [Fact]
    public void LoopingLowPass_KeepsAPeriodicBufferSeamless()
    {
        // 200 whole cycles of a square: periodic, but an unprimed filter starts from rest.
        var s = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 200f, Seconds = 1f, Envelope = Held });
        // LowPass overwrites its input, so the unprimed run needs its own copy of the square wave.
        var cold = (float[])s.Clone();
        Synth.LowPass(cold, 500f);
        Synth.LowPass(s, 500f, loop: true);
        var (coldSeam, coldSteepest) = LoopSeam(cold);
        var (seam, steepest) = LoopSeam(s);
        Assert.True(coldSeam > coldSteepest * 3f);
        Assert.True(seam <= steepest * 1.5f, $"seam {seam} vs steepest step {steepest}");
    }

    [Fact]
    public void AChime_IsFarBrighterThanAThud()
    {
        var chime = Synth.Render(new Tone { Frequency = 1760f, Seconds = 0.02f, Envelope = new Envelope(0.002f, 0.1f, 0f, 0.02f) });
        var thud = Synth.Mix(
            Synth.Render(new Tone { Frequency = 120f, EndFrequency = 42f, Seconds = 0.22f, Envelope = new Envelope(0.002f, 0.25f, 0f, 0.05f) }),
            Synth.Render(new Tone { Wave = Waveform.Noise, Seconds = 0.08f, Envelope = Envelope.Pluck(0.08f), Gain = 0.7f, LowPassHz = 260f }));
        // The chime lasts only 0.04 s, 1764 samples, so it is padded here and its range is cut
        // short in the crossing count below. Both measures are rates or averages, so the different
        // lengths still compare.
        Assert.True(MeanFrequency(chime) > 4 * MeanFrequency(thud));
        Assert.True(ZeroCrossingsPerSecond(chime, 0, 2000) > 5 * ZeroCrossingsPerSecond(thud, 0, 2000));
    }

    [Fact]
    public void ToClip_ClampsAndKeepsTheRate()
    {
        // The first two samples lie outside -1..1 and are cut to its ends; 0.5 passes unchanged,
        // so the clip is not scaled down to fit.
        var clip = Synth.ToClip("x", new[] { 2f, -3f, 0.5f });
        Assert.Equal(new[] { 1f, -1f, 0.5f }, clip.Samples);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal("x", clip.Name);
    }
}
