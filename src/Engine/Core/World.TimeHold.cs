namespace CoilRush.Engine;

// Time holds: what stops game time under a full-screen advertisement.
public sealed partial class World
{
    private readonly List<object> _timeHolds = new();

    /// <summary>
    /// Stops game time for <paramref name="owner"/> until it calls <see cref="ReleaseTime"/>: while
    /// any hold stands a frame's scaled delta is 0, whatever <see cref="TimeScale"/> says, so scaled
    /// routines, delayed calls, tweens and <see cref="DeltaTime"/> readers stand still and real-time
    /// ones go on. Apart from the time scale on purpose: a pause menu or a mini-game that sets it to
    /// 0 and later restores it cannot end the hold. Holding twice with one owner is one hold.
    /// </summary>
    public void HoldTime(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_timeHolds.Contains(owner)) _timeHolds.Add(owner);
    }

    /// <summary>Ends that owner's hold; one it never took is ignored.</summary>
    public void ReleaseTime(object owner) => _timeHolds.Remove(owner);

    /// <summary>Some hold stands: game time does not advance in the next frames.</summary>
    public bool IsTimeHeld => _timeHolds.Count > 0;
}
