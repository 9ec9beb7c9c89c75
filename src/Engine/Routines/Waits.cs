namespace CoilRush.Engine;

/// <summary>
/// Wait objects a routine yields. They hold no per-routine state, so one instance can be cached and
/// yielded again and again (steady play then allocates nothing). Yielding null waits one frame;
/// yielding an IEnumerator runs it as a nested routine; yielding a Routine waits for it to end.
/// </summary>
public abstract class Wait { }

/// <summary>Scaled game seconds: resumes on the first frame at or after start + seconds.</summary>
public sealed class WaitForSeconds : Wait
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes on the first later frame at which the condition holds.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Resumes on the first later frame at which the condition no longer holds.</summary>
public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Resumes after the given number of frames.</summary>
public sealed class WaitForFrames : Wait
{
    public WaitForFrames(int frames) { Frames = frames; }
    public int Frames { get; }
}
