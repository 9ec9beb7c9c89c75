using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Owns the live tweens of a world and steps them once per frame. Tweens started, killed or
/// restarted from callbacks during a step are safe: new ones first advance on the next step, and
/// finished ones are dropped after the pass.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private int _serial;
    private int _depth; // > 0 while a pass over the list is running, so compaction waits
    private bool _updating;

    /// <summary>Receives exceptions thrown by setters and callbacks; the faulty tween is killed. Unset, they propagate.</summary>
    public Action<Exception>? ErrorHandler { get; set; }

    /// <summary>Tweens neither finished nor killed, paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Tweens neither finished, killed nor paused.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsPlaying) n++;
            return n;
        }
    }

    // ---- creation; the start value is read from the getter when the tween starts (after its delay) ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(getter, setter, default, endValue), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Vector3Tween(getter, setter, default, endValue), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ColorTween(getter, setter, default, endValue), duration);

    /// <summary>Rotation by spherical interpolation (the shortest way round).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new QuaternionTween(getter, setter, Quaternion.Identity, endValue), duration);

    public Tween Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new FloatTween(null, onValue, from, to), duration);

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Add(new Vector3Tween(null, onValue, from, to), duration);

    public Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        Add(new ColorTween(null, onValue, from, to), duration);

    /// <summary>Shakes around the current value towards <paramref name="punch"/> and back, <paramref name="vibrato"/> swings, ending where it began.</summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, punch, vibrato, Math.Clamp(elasticity, 0f, 1f)), duration);

    internal T Add<T>(T tween, float duration) where T : Tween
    {
        tween.Duration = duration;
        tween.Manager = this;
        Attach(tween);
        return tween;
    }

    internal void Attach(Tween t)
    {
        // (Re)started inside a step: it waits for the next one, wherever it sits in the list.
        if (_updating) t.SkipSerial = _serial;
        if (t.InList) return;
        t.InList = true;
        _tweens.Add(t);
    }

    // ---- stepping ----

    public void Update(float scaledDelta, float realDelta)
    {
        if (_updating) return;
        _updating = true;
        _depth++;
        var serial = ++_serial;
        try
        {
            var n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                if (i + Prefetch.Ahead < n) Prefetch.Lines(_tweens[i + Prefetch.Ahead], 3);
                if (i + Prefetch.Near < n) _tweens[i + Prefetch.Near].PrefetchParts();
                var t = _tweens[i];
                if (!t.IsActive) continue;
                if (t.Owner is { IsDestroyed: true }) { t.Kill(); continue; }
                if (!t.IsPlaying || t.SkipSerial == serial) continue;
                var dt = t.UseRealTime ? realDelta : scaledDelta;
                if (dt <= 0f) continue;
                try { t.Advance(dt); }
                catch (Exception e) when (ErrorHandler != null)
                {
                    t.Kill();
                    ErrorHandler(e);
                }
            }
        }
        finally
        {
            _updating = false;
            _depth--;
            Compact();
        }
    }

    // ---- queries and kills ----

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Kills the live tweens of that target; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, null, complete);

    public int KillById(string id, bool complete = false) => KillWhere(null, id, complete);

    public void KillAll(bool complete = false) => KillWhere(null, null, complete);

    /// <summary>Drops the tweens whose owner was destroyed.</summary>
    public void KillDead()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner is { IsDestroyed: true }) t.Kill();
        }
        Compact();
    }

    /// <summary>
    /// Ends the live tweens owned by any of these objects, at their end values with their
    /// completion callbacks (clones a kept pool takes back at a scene unload end at rest).
    /// </summary>
    internal void CompleteOwnedBy(HashSet<GameObject> owners)
    {
        _depth++;
        try
        {
            // Tweens a completion starts are not part of it.
            var n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && t.Owner != null && owners.Contains(t.Owner)) t.Kill(complete: true);
            }
        }
        finally
        {
            _depth--;
            Compact();
        }
    }

    private int KillWhere(object? target, string? id, bool complete)
    {
        var killed = 0;
        _depth++;
        try
        {
            // Completion callbacks may add tweens; those are not part of this kill.
            var n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive) continue;
                if (target != null && !ReferenceEquals(t.Target, target)) continue;
                if (id != null && t.Id != id) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _depth--;
            Compact();
        }
        return killed;
    }

    private void Compact()
    {
        if (_depth > 0) return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive) { t.InList = false; continue; }
            // Only entries after a gap move: most frames nothing ends and nothing is written.
            if (w != r) _tweens[w] = t;
            w++;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
