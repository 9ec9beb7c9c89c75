namespace CoilRush.Engine;

/// <summary>
/// The canvases of one world, its pointer dispatch and its keyboard focus. Made on demand by
/// <see cref="Of"/> (the first canvas does it) and stored as a world service, so each world has its own.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIPanel> _panels = new();
    private long _nextSequence;
    private bool _orderDirty;

    private UISystem(World world)
    {
        World = world;
        Input = new UIInputSystem(this);
        world.InputSystems.Add(Input);
        world.SetService(Input);
        // After the pointer, so a mouse move this frame is known before the keys are.
        Navigator = new FocusNavigator(this);
        world.InputSystems.Add(Navigator);
        world.SetService(Navigator);
        Overlaps = new UIOverlaps(world);
        world.PhysicsSystems.Add(Overlaps);
    }

    public World World { get; }
    public UIInputSystem Input { get; }
    public FocusNavigator Navigator { get; }

    /// <summary>The overlaps of the UI's 2D triggers, tested in the physics phase.</summary>
    public UIOverlaps Overlaps { get; }

    /// <summary>Button clicks that came from the pointer or a scripted tap (<see cref="UIButton.Click"/>).</summary>
    public long PointerClicks { get; internal set; }

    /// <summary>Button presses made by the keyboard or a gamepad through the navigator.</summary>
    public long KeyClicks { get; internal set; }

    /// <summary>Every live panel, hidden ones too, in no particular order.</summary>
    internal List<UIPanel> Panels => _panels;

    /// <summary>Every live canvas, hidden ones too, in draw order: sort order, then creation order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_orderDirty)
            {
                _canvases.Sort(DrawOrder.Instance);
                _orderDirty = false;
            }
            return _canvases;
        }
    }

    public static UISystem Of(World world)
    {
        var s = world.GetService<UISystem>();
        if (s != null) return s;
        s = new UISystem(world);
        world.SetService(s);
        return s;
    }

    /// <summary>Appends this frame's UI draws in paint order.</summary>
    public void CollectDrawCommands(List<UIDrawCommand> into) => UIDrawList.Collect(this, into);

    internal void Register(Canvas c)
    {
        c.Sequence = _nextSequence++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(UIPanel p) => _panels.Add(p);

    internal void Unregister(UIPanel p) => _panels.Remove(p);

    internal void MarkOrderDirty() => _orderDirty = true;

    private sealed class DrawOrder : IComparer<Canvas>
    {
        public static readonly DrawOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
