namespace CoilRush.Engine;

/// <summary>
/// Wait objects a routine yields. They hold no per-routine state, so one instance can be cached and
/// yielded again and again (steady play then allocates nothing). Yielding null waits one frame;
/// yielding an IEnumerator runs it as a nested routine; yielding a Routine waits for it to end.
/// </summary>
public abstract class Wait { }
