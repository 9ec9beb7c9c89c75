namespace CoilRush.Engine;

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
