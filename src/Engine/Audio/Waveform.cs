/*
 * Picks the branch Synth's oscillator takes; Noise falls to its default case.
 */
namespace CoilRush.Engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }
