using System.Collections;

namespace CoilRush.Engine;

/// <summary>
/// Runs of one routine body of one behaviour, kept for reuse so that starting one in play makes
/// no routine and no iterator. The body can be written as an endless loop whose every pass is one
/// run, ended by <c>yield return Routine.EndOfRun</c>: the next start then goes on from there on
/// the same iterator, at the top of the loop (one run per pickup, say). A body that never ends (a
/// routine for the owner's whole life) is simply made ahead by <see cref="Prewarm"/>.
/// Several runs go at once when started while others still go. A run stopped part way (its object
/// switched off) or a body that ran out is made again from the factory at its next start, so every
/// run starts clean. Runs belong to the owner and stop with its other routines.
/// </summary>
public sealed class RoutinePool
{
    private readonly Behaviour _owner;
    private readonly Func<IEnumerator> _make;
    private readonly List<Run> _runs = new(1);

    private sealed class Run(Behaviour owner)
    {
        public readonly Routine Routine = new(owner);
        public IEnumerator? Body; // made ahead, or kept at its end of run
        public bool Used; // started at least once
    }

    public RoutinePool(Behaviour owner, Func<IEnumerator> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        _owner = owner;
        _make = body;
    }

    public Behaviour Owner => _owner;

    /// <summary>Runs made so far, going or not.</summary>
    public int RunCount => _runs.Count;

    /// <summary>Runs going now.</summary>
    public int Running
    {
        get
        {
            int n = 0;
            foreach (var r in _runs) if (!r.Routine.IsDone) n++;
            return n;
        }
    }

    /// <summary>Bodies made so far by the factory: one per run, and again for each run that could not go on.</summary>
    public int BodiesMade { get; private set; }

    /// <summary>
    /// Makes runs, each with its routine and its body (none of the body's code runs yet), until
    /// there are this many, and room for them in the owner's routines: call it while the scene is
    /// built (from <see cref="Behaviour.Prepare"/>).
    /// </summary>
    public void Prewarm(int runs)
    {
        _runs.EnsureCapacity(runs);
        int more = runs - _runs.Count;
        if (more <= 0) return;
        for (int i = 0; i < more; i++) _runs.Add(new Run(_owner) { Body = MakeBody() });
        _owner.MakeRoutineRoom(more);
    }

    /// <summary>
    /// Starts a run: the first one that is not going, or a new one. Like any routine it runs at once
    /// up to its first wait, and not at all on an inactive object (logged).
    /// </summary>
    public void Start()
    {
        Run? run = null;
        foreach (var r in _runs)
            if (r.Routine.IsDone) { run = r; break; }
        if (run == null) _runs.Add(run = new Run(_owner));
        var routine = run.Routine;
        // Only a run that ended with EndOfRun, or was never started, can go on with its body.
        if (run.Body == null || (run.Used && !routine.AtEndOfRun)) run.Body = MakeBody();
        run.Used = true;
        _owner.StartCoroutine(routine, run.Body);
    }

    private IEnumerator MakeBody()
    {
        BodiesMade++;
        return _make() ?? throw new InvalidOperationException("The routine body factory returned no body.");
    }
}
