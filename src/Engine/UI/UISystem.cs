namespace CoilRush.Engine;

/// <summary>
/// The canvases of one world and its pointer dispatch. Made on demand by <see cref="Of"/> (the
/// first canvas does it) and stored as a world service, so each world has its own.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private long _nextSequence;
    private bool _orderDirty;

    private UISystem(World world)
    {
        World = world;
        Input = new UIInputSystem(this);
        world.InputSystems.Add(Input);
        world.SetService(Input);
    }

    public World World { get; }
    public UIInputSystem Input { get; }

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
