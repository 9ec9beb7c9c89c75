namespace CoilRush.Engine;

/// <summary>The parts of a frame, in their order (see <see cref="World"/>).</summary>
public enum FramePhase { Input, Physics, Update, Routines, Delayed, Tweens, LateUpdate, EndOfFrame, Count }
