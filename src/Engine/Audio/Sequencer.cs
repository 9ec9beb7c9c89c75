namespace CoilRush.Engine;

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
