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
    public static ScoreManager? instance;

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

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
        r.Mesh = MeshFactory.Crown();
        r.Material = Models.Mat("CrownGold", Color.FromHex("#FFC93C"), emission: 0.25f);
        var gem = Models.Part(w, "Gem", go.Transform, MeshFactory.Sphere(), Models.Mat("CrownGem", Color.FromHex("#E5484D")), new Vector3(0, 0, 0.47f), new Vector3(0.16f));
        _ = gem;
        return go.Transform;
    }
}

/// <summary>One row of the HUD ranking panel.</summary>
public sealed class InGamePositionValue : Component
{
    public UIText? playerNameText;
    public UIText? playerPosText;
    public UIText? playerScoreText;
    public UIImage? playerImage;

    public static readonly Color PlayerColor = new(0f, 0f, 1f, 1f);
    public static readonly Color OtherColor = new(1f, 1f, 1f, 1f);

    // Text is rewritten only when a value changes, so the once-a-second refresh rarely allocates.
    private int _pos = int.MinValue, _score = int.MinValue;

    public void setPlayerPos(bool ispLyer, int pos, string name, int score)
    {
        if (playerImage != null) playerImage.Color = ispLyer ? PlayerColor : OtherColor;
        var ink = ispLyer ? Ui.Text : Ui.Ink;
        if (playerNameText != null)
        {
            playerNameText.Text = name;
            playerNameText.Color = ink;
        }
        if (playerPosText != null)
        {
            if (pos != _pos) playerPosText.Text = ScoreText(pos);
            playerPosText.Color = ink;
        }
        if (playerScoreText != null)
        {
            if (score != _score) playerScoreText.Text = ScoreText(score);
            playerScoreText.Color = ink;
        }
        _pos = pos;
        _score = score;
    }

    // Scores climb a few points at a time: the common texts are made at once, on first use, so a
    // score change never makes a string. Ranks use the same texts.
    private static readonly LabelCache s_scoreTexts = new("", 16384);

    public static string ScoreText(int score) => s_scoreTexts.Get(score);
}
