using System.Collections;

namespace CoilRush.Engine;

/// <summary>A running timed routine: a stack of iterators (nested routines) and what it waits for.</summary>
public sealed class Routine
{
    // Slack for comparing accumulated frame times, so float drift never costs a frame. The float
    // step and duration are each off by up to ~6e-8 of their size, so the slack grows with the wait.
    private const double TimeEpsilon = 1e-6;
    internal const double RelativeSlack = 1e-6;

    // The running iterator, and the ones it was nested in (made only when a routine nests).
    private IEnumerator? _top;
    private List<IEnumerator>? _outer;
    private WaitKind _kind;
    private double _until;
    private double _slack;
    private long _untilFrame;
    private Func<bool>? _condition;
    private Routine? _other;
    private long _waitFrame = -1; // frame in which the current wait began

    private enum WaitKind { None, Frame, Scaled, Real, Until, While, Frames, Routine }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>
    /// An idle routine of that owner, made ahead (while the scene is built) and started, and started
    /// again once done, with <see cref="Behaviour.StartCoroutine(Routine, IEnumerator)"/>.
    /// </summary>
    public Routine(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
        IsDone = true;
    }

    internal bool Queued; // in the scheduler's list, which drops it only once it is done

    /// <summary>
    /// Yielded by a body written as an endless loop of runs (see <see cref="RoutinePool"/>) at the
    /// end of each run: the routine is done, and the body, kept where it stopped, goes on with its
    /// next pass when the routine is started again on it.
    /// </summary>
    public static readonly Wait EndOfRun = new EndOfRunMark();

    private sealed class EndOfRunMark : Wait { }

    /// <summary>Ended by <see cref="EndOfRun"/> (not stopped, not run out): its body can go on.</summary>
    internal bool AtEndOfRun { get; private set; }

    /// <summary>Back to the start with a new body; only a finished routine is started again.</summary>
    internal void Rearm(IEnumerator body)
    {
        _top = body;
        _outer?.Clear();
        _kind = WaitKind.None;
        _condition = null;
        _other = null;
        _waitFrame = -1;
        AtEndOfRun = false;
        IsDone = false;
    }

    /// <summary>Runs the first step, up to the first wait.</summary>
    internal void Begin() => Advance(Owner.World);

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _top = null;
        _outer?.Clear();
        _condition = null;
        _other = null;
    }

    /// <summary>What its resume reads next: the body's state and the condition it waits on.</summary>
    internal void PrefetchParts()
    {
        Prefetch.Lines(_top, 1);
        Prefetch.Lines(_condition, 1);
    }

    /// <param name="w">Its owner's world, from the scheduler: a wait not yet over reads nothing of the owner.</param>
    internal void Resume(World w)
    {
        if (IsDone) return;
        // Started or re-yielded earlier in this frame (from Update, say): the wait ends next frame at the soonest.
        if (_waitFrame == w.Frame) return;
        if (!Ready(w)) return;
        Advance(w);
    }

    internal static double Slack(double span) => TimeEpsilon + Math.Abs(span) * RelativeSlack;

    private bool Ready(World w)
    {
        switch (_kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Scaled: return w.Time + _slack >= _until;
            case WaitKind.Real: return w.UnscaledTime + _slack >= _until;
            case WaitKind.Frames: return w.Frame >= _untilFrame;
            case WaitKind.Until: return _condition!();
            case WaitKind.While: return !_condition!();
            case WaitKind.Routine: return _other!.IsDone;
            default: return true;
        }
    }

    private void Advance(World w)
    {
        while (!IsDone)
        {
            var top = _top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                w.Log.Caught($"Routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}' failed: {e}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            _waitFrame = w.Frame;
            if (!moved)
            {
                if (_outer == null || _outer.Count == 0) { _top = null; IsDone = true; return; }
                _top = _outer[^1];
                _outer.RemoveAt(_outer.Count - 1);
                continue;
            }
            var current = top.Current;
            if (ReferenceEquals(current, EndOfRun))
            {
                // Only a body's own loop can go on; one nested in another routine ends with it.
                AtEndOfRun = _outer == null || _outer.Count == 0;
                Stop();
                return;
            }
            switch (current)
            {
                case null: _kind = WaitKind.Frame; return;
                case WaitForSeconds s: _kind = WaitKind.Scaled; _until = w.Time + s.Seconds; _slack = Slack(s.Seconds); return;
                case WaitForSecondsRealtime r: _kind = WaitKind.Real; _until = w.UnscaledTime + r.Seconds; _slack = Slack(r.Seconds); return;
                case WaitUntil u: _kind = WaitKind.Until; _condition = u.Condition; return;
                case WaitWhile ww: _kind = WaitKind.While; _condition = ww.Condition; return;
                case WaitForFrames f: _kind = WaitKind.Frames; _untilFrame = w.Frame + Math.Max(1, f.Frames); return;
                case Routine other:
                    if (other.IsDone) continue;
                    _kind = WaitKind.Routine; _other = other; return;
                case IEnumerator nested:
                    (_outer ??= new List<IEnumerator>(2)).Add(top);
                    _top = nested;
                    continue;
                default: _kind = WaitKind.Frame; return; // unknown yields wait a frame
            }
        }
    }
}
