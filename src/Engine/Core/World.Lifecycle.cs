namespace CoilRush.Engine;

// Activation holds, queued destroys and the behaviour lifecycle: what the frame loop calls into.
public sealed partial class World
{
    /// <summary>Objects created while held get no Awake/OnEnable until the hold is released, so templates are complete first.</summary>
    public ActivationHold HoldActivation() { _hold++; return new ActivationHold(this); }
    internal bool IsHoldingActivation => _hold > 0;
    internal void DeferActivation(GameObject go)
    {
        // A flag rather than a search: a held pool build defers thousands of objects.
        if (go.ActivationDeferred) return;
        go.ActivationDeferred = true;
        _deferred.Add(go);
    }

    internal void ReleaseActivation()
    {
        if (--_hold > 0) return;
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var go in batch) go.ActivationDeferred = false;
            foreach (var go in batch) go.RefreshActive();
        }
        while (_afterHold.Count > 0)
        {
            var batch = _afterHold.ToArray();
            _afterHold.Clear();
            foreach (var a in batch) a();
        }
    }

    private readonly List<Action> _afterHold = new();

    /// <summary>Runs once the current activation hold ends and what it held has woken (now when there is none).</summary>
    public void AfterHold(Action action)
    {
        if (_hold > 0) _afterHold.Add(action);
        else action();
    }

    public readonly struct ActivationHold : IDisposable
    {
        private readonly World _w;
        internal ActivationHold(World w) { _w = w; }
        public void Dispose() => _w.ReleaseActivation();
    }

    internal void QueueDestroy(GameObject go)
    {
        if (InFrame) { if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go); }
        else go.DestroyNow();
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    internal void OnSingleSceneLoad()
    {
        Delayed.DropDead();
        Tweens.KillDead();
    }

    // ---- behaviour lifecycle ----

    internal void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            SafeCall(b, static x => x.Awake());
            if (!b.GameObject.ActiveInHierarchy || b.IsDestroyed) return;
        }
        if (b.Enabled) EnableBehaviour(b);
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        if (b.IsLive) DisableBehaviour(b);
        b.StopRoutinesForDeactivation();
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsLive) return;
        b.IsLive = true;
        if (b.Callbacks.Update) Add(_updaters, ref b.UpdateSlot, b);
        if (b.Callbacks.LateUpdate) Add(_lateUpdaters, ref b.LateSlot, b);
        if (b.Callbacks.Focus) _focusListeners.Add(b);
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        SafeCall(b, static x => x.OnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsLive) return;
        b.IsLive = false;
        Remove(_updaters, ref b.UpdateSlot);
        Remove(_lateUpdaters, ref b.LateSlot);
        if (b.Callbacks.Focus) _focusListeners.Remove(b);
        SafeCall(b, static x => x.OnDisable());
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void ForgetBehaviour(Behaviour b)
    {
        b.IsLive = false;
        Remove(_updaters, ref b.UpdateSlot);
        Remove(_lateUpdaters, ref b.LateSlot);
        if (b.Callbacks.Focus) _focusListeners.Remove(b);
        b.StopAllCoroutines();
        Delayed.Cancel(b, null);
    }

    // Each behaviour keeps its own slot in the list (-1 when absent): no lookups on enable and disable.
    private static void Add(List<Behaviour?> list, ref int slot, Behaviour b)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(b);
    }

    private void Remove(List<Behaviour?> list, ref int slot)
    {
        if (slot < 0) return;
        list[slot] = null;
        slot = -1;
        _updaterHoles++;
    }

    private void Compact()
    {
        // The passes skip holes, so closing them waits until they are a quarter of the lists:
        // pooled objects come and go every frame, and each close moves every entry after the first hole.
        if (_updaterHoles == 0 || _updaterHoles * 4 < _updaters.Count + _lateUpdaters.Count) return;
        _updaterHoles = 0;
        Compact(_updaters, late: false);
        Compact(_lateUpdaters, late: true);
    }

    private static void Compact(List<Behaviour?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            if (w != r)
            {
                list[w] = b;
                if (late) b.LateSlot = w; else b.UpdateSlot = w;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBuffer)
        {
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsLive) continue; // queued again on its next activation
            b.Started = true;
            SafeCall(b, static x => x.Start());
        }
    }

    private void Tick(List<Behaviour?> list, bool late)
    {
        // Behaviours added during the tick wait for the next frame; removed ones are null. One
        // guard round the whole pass (not one per call): a failing behaviour is logged and the pass
        // goes on after it.
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            Behaviour? b = null;
            try
            {
                for (; i < n; i++)
                {
                    if (i + Prefetch.Near < n) Prefetch.Lines(list[i + Prefetch.Near], 2);
                    b = list[i];
                    if (b == null || !b.IsLive || !b.Started) continue;
                    if (late) b.LateUpdate(); else b.Update();
                }
            }
            catch (Exception e)
            {
                Log.Caught($"{b!.GetType().Name} on '{b.GameObject.Name}': {e}");
                i++;
            }
        }
    }

    internal void SafeCall(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Caught($"{b.GetType().Name} on '{b.GameObject.Name}': {e}"); }
    }
}
