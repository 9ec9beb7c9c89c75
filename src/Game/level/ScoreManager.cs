using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The live ranking: once a second while the level runs it sorts the snake list by level, puts the
/// crown on the leader and fills the three-row panel of the HUD.
/// </summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>The ranking of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static ScoreManager? instance => World.Current?.GetService<ScoreManager>();

    public Transform? crown;
    public InGamePositionValue[] playeros = Array.Empty<InGamePositionValue>();
    public SnakeBase? higherLevelSnake;
    public bool levelEnd;

    /// <summary>Orders snakes by level, highest first.</summary>
    public sealed class TransformNameComparer : IComparer<SnakeBase>
    {
        public static readonly TransformNameComparer Instance = new();

        public int Compare(SnakeBase? x, SnakeBase? y) => (y?.Level ?? int.MinValue).CompareTo(x?.Level ?? int.MinValue);
    }

    // List.Sort with an IComparer wraps it in a new delegate on every call; this one is made once.
    private static readonly Comparison<SnakeBase> ByLevel = TransformNameComparer.Instance.Compare;

    private readonly WaitForSeconds _one = new(1f);
    private WaitUntil? _untilRunning;

    protected override void Awake() => World.SetService(this);

    protected override void OnDestroy()
    {
        World.ClearService(this);
    }

    protected override void Start()
    {
        crown?.GameObject.SetActive(false);
        StartCoroutine(checkPos());
    }

    private static bool started => GameManager.instance != null && GameManager.instance.isGameStarted;
    private static bool ended => GameManager.instance != null && GameManager.instance.isGameEnded;

    private IEnumerator checkPos()
    {
        yield return null;
        _untilRunning ??= new WaitUntil(static () => started || ended);
        while (true)
        {
            yield return _untilRunning;
            // The boss phase never comes back to the arena: the crown leaves with it.
            if (!started)
            {
                crown?.GameObject.SetActive(false);
                yield break;
            }
            // The result board reads the player's place from the list: once it is filled the order holds.
            if (levelEnd) yield break;
            var list = snakes;
            if (list == null) { yield return _one; continue; }
            list.Sort(ByLevel);
            if (levelEnd) yield break;
            if (list.Count > 0)
            {
                higherLevelSnake = list[0];
                if (crown != null && higherLevelSnake.crownPos != null)
                {
                    crown.SetParent(higherLevelSnake.crownPos, false);
                    crown.LocalPosition = Vector3.Zero;
                    crown.LocalScale = Vector3.One;
                    crown.GameObject.SetActive(true);
                }
            }
            fillPanel(list);
            yield return _one;
            yield return null;
        }
    }

    private static List<SnakeBase>? snakes => GameplayManager.instance?.bossFightManager?.snakesBases;

    /// <summary>The player among the top two shows the top rows as they are; lower, the last row is the player's.</summary>
    public void fillPanel(List<SnakeBase> list)
    {
        int p = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isPLayer) { p = i; break; }
        for (int row = 0; row < playeros.Length; row++)
        {
            var view = playeros[row];
            if (view == null) continue;
            int at = p >= 2 && row == 2 ? p : row;
            if (p >= 2 && row > 2) { view.GameObject.SetActive(false); continue; }
            if (at >= list.Count) { view.GameObject.SetActive(false); continue; }
            view.GameObject.SetActive(true);
            var s = list[at];
            view.setPlayerPos(s.isPLayer, at + 1, s.isPLayer ? "YOU" : s.playerName, s.playerScore);
        }
    }

    /// <summary>A gold crown built from primitives; it rides on the leader's crown point.</summary>
    public static Transform BuildCrown(World w)
    {
        var go = new GameObject(w, "Crown");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = ItemShapes.Crown();
        r.Material = Models.Mat("CrownGold", Color.FromHex("#FFC93C"), emission: 0.25f);
        var gem = Models.Part(w, "Gem", go.Transform, MeshFactory.Sphere(), Models.Mat("CrownGem", Color.FromHex("#E5484D")), new Vector3(0, 0, 0.47f), new Vector3(0.16f));
        _ = gem;
        return go.Transform;
    }
}
