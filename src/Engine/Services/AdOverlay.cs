/*
 * Builds the card and debugger layers once, hidden, and afterwards only switches them on and off
 * and rewrites their texts. The service drives it: ShowCard fills in and shows a card, HideCard
 * hides it, and Refresh brings the countdown, an open debugger and the strips up to date from the
 * service's current state. Clicks on the card go back to the service, which holds the current
 * show. The debugger is handled here, and holds the world's time from ShowDebugger until
 * HideDebugger.
 */
using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// What the player sees of the stand-ins, on a canvas above every screen that lives on the
/// persistent services object (so it outlives scene loads): banner strips at the bottom, MRECs
/// and big banners at the top, the full-screen card (which blocks the pointer) and the mediation
/// debugger. Paths for tests and the autopilot: "AdOverlay/Card/Panel/Close" and
/// "AdOverlay/Debugger/Panel/Close" are the close controls, plain buttons. The card and the
/// debugger are modal keyboard layers: in front while up, focus on their close control, and no key
/// gets past them (Esc closes the debugger; a card only closes by its control).
/// </summary>
internal sealed partial class AdOverlay
{
    public const string CanvasName = "AdOverlay";
    public const int SortOrder = 30000;

    private static readonly Color Ink = new(0.11f, 0.12f, 0.16f);
    private static readonly Color Muted = new(0.40f, 0.43f, 0.50f);
    private static readonly Color Paper = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Badge = new(1.0f, 0.80f, 0.20f);
    private static readonly Color Shade = new(0.03f, 0.04f, 0.07f, 0.88f);

    private readonly OutsideServices _s;
    private readonly Canvas _canvas;
    private readonly Transform _strips;
    private readonly UIRect _card;
    private readonly UIRect _debugger;
    /// <summary>
    /// Each built strip view with the title it was built for; an entry lives from Build to
    /// RemoveStrip.
    /// </summary>
    private readonly Dictionary<BannerSlot, (UIRect Rect, string Title)> _stripViews = new();
    /// <summary>
    /// Identifies the debugger's hold on the world's time: the same object must be passed to hold
    /// and to release.
    /// </summary>
    private readonly object _debuggerHold = new();

    /// <summary>
    /// The null! fields are set by BuildCard, which the constructor calls before anything can read
    /// them.
    /// </summary>
    private UIImage _cardArt = null!;
    private UIText _cardNetwork = null!, _cardTitle = null!, _cardUnit = null!, _cardCountdown = null!;
    private UIButton _close = null!;
    /// <summary>
    /// The debugger's cells in one flat array, row after row, as SetCell indexes them.
    /// </summary>
    private UIText[] _rows = [];
    /// <summary>
    /// The countdown number and state last written to the card, which let UpdateCard skip frames
    /// where neither has changed. -1 means nothing written yet, so it must not be a value that
    /// SecondsLeft returns.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownOver;

    public AdOverlay(OutsideServices services, Transform parent)
    {
        _s = services;
        _canvas = Canvas.Create(services.World, CanvasName, SortOrder, parent);
        var root = _canvas.Transform;
        _strips = Layer(root, "Strips").Transform;
        _card = Layer(root, "Card");
        _debugger = Layer(root, "Debugger");
        BuildCard();
        BuildDebugger();
        _card.GameObject.SetActive(false);
        _debugger.GameObject.SetActive(false);
    }

    /// <summary>The window's width in reference units: what a full-width banner spans.</summary>
    public float SafeWidth => _canvas.Size.X;

    public UIButton CloseButton => _close;

    private static UIRect Layer(Transform parent, string name) => UIRect.Create(name, parent).Stretch();

    // ---- the full-screen card ----

    private void BuildCard()
    {
        var t = _card.Transform;
        // The zero size is only a placeholder: Stretch makes the shade fill the whole layer.
        Image(t, "Blocker", Vector2.Zero, Vector2.Zero, Vector2.Zero, Shade).Rect.Stretch();
        var panel = Image(t, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(680, 440), Paper, 24f);
        panel.GameObject.AddComponent<AdClickArea>().Clicked = () => _s.ClickCard();
        var p = panel.Transform;
        _cardArt = Image(p, "Art", new(0.5f, 0f), new(0, 22), new(636, 160), Color.White, 14f);
        var badge = Image(p, "Badge", new(0f, 0f), new(44, 38), new(118, 34), Badge, 17f);
        Text(badge.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(118, 34), "TEST AD", 20f, Ink, bold: true);
        _cardNetwork = Text(p, "Network", new(0.5f, 0f), new(0, 112), new(600, 60), "", 40f, Color.White, bold: true);
        _cardNetwork.OutlineWidth = 2f;
        _cardNetwork.OutlineColor = new Color(0, 0, 0, 0.35f);
        _cardTitle = Text(p, "Title", new(0.5f, 0f), new(0, 196), new(620, 50), "", 38f, Ink, bold: true);
        _cardUnit = Text(p, "Unit", new(0.5f, 0f), new(0, 248), new(620, 30), "", 20f, Muted);
        _cardCountdown = Text(p, "Countdown", new(0.5f, 0f), new(0, 292), new(620, 44), "", 30f, Ink, bold: true);
        var close = Image(p, "Close", new(0.5f, 1f), new(0, -28), new(240, 60), Ink, 30f);
        _close = close.GameObject.AddComponent<UIButton>();
        // Closing goes through the service, since HideCard only switches the layer off and would
        // not end the show.
        _close.OnClick.AddListener(() => _s.CloseCard());
        Text(close.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(240, 60), "Close  ✕", 26f, Color.White, bold: true);
        // The front keyboard layer while up: Enter presses the close control once it shows, and no
        // key reaches the game under the card (Esc would open the pause menu behind it).
        var keys = _card.GameObject.AddComponent<UIPanel>();
        keys.DefaultButton = _close;
        keys.BackAction = static () => { };
        keys.Modal = true;
    }

    /// <summary>
    /// Writes the texts and sets the close control before the layer is switched on, so the previous
    /// show's content does not appear.
    /// </summary>
    public void ShowCard(FullScreenShow show)
    {
        var unit = show.Unit;
        _cardArt.Sprite = _s.AdMob.Art.CardArt(unit.Network);
        _cardNetwork.Text = unit.Network == AdNetwork.Max ? "AppLovin MAX" : "Google AdMob";
        _cardTitle.Text = unit.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "App open ad",
            _ => "Interstitial",
        };
        // An empty placement, which the AdMob ads pass, leaves just the unit id.
        _cardUnit.Text = show.Placement.Length > 0 ? $"unit {unit.Id}  ·  placement {show.Placement}" : $"unit {unit.Id}";
        // Forgets what the last card showed, so that UpdateCard writes at once. Otherwise, after a
        // card that stopped at "Close in 5", a rewarded one starting at 5 seconds would keep that
        // text.
        _shownSeconds = -1;
        _shownOver = false;
        UpdateCard(show, _s.Now);
        _card.GameObject.SetActive(true);
    }

    public void HideCard() => _card.GameObject.SetActive(false);

    private void UpdateCard(FullScreenShow show, double now)
    {
        int left = show.SecondsLeft(now);
        // Both values are compared because the close control and the wording depend on the
        // countdown being over, not on the number alone.
        if (left == _shownSeconds && show.CountdownOver == _shownOver) return;
        _shownSeconds = left;
        _shownOver = show.CountdownOver;
        _close.GameObject.SetActive(show.CountdownOver);
        _cardCountdown.Text = (show.IsRewarded, show.CountdownOver) switch
        {
            (true, false) => $"Reward in {left}",
            (true, true) => "Reward granted",
            (false, false) => $"Close in {left}",
            _ => "Thanks for watching",
        };
    }

    // ---- the mediation debugger ----

    private const int DebuggerRows = 14;
    /// <summary>
    /// Left edge of each debugger column, paired by index with s_widths. A column must end before
    /// the next begins: the first ends at 30 + 105 = 135, the second begins at 140. Both arrays
    /// need one entry per heading.
    /// </summary>
    private static readonly float[] s_columns = [30f, 140f, 290f, 700f];
    private static readonly float[] s_widths = [105f, 145f, 405f, 220f];

    private void BuildDebugger()
    {
        var t = _debugger.Transform;
        Image(t, "Blocker", Vector2.Zero, Vector2.Zero, Vector2.Zero, Shade).Rect.Stretch();
        var panel = Image(t, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(940, 600), Paper, 20f);
        var p = panel.Transform;
        Text(p, "Title", new(0.5f, 0f), new(0, 24), new(880, 44), "Mediation debugger  ·  test ads", 32f, Ink, bold: true);
        string[] heads = ["Network", "Format", "Unit", "State"];
        for (int c = 0; c < heads.Length; c++)
            Text(p, "Head" + c, Vector2.Zero, new(s_columns[c], 80), new(s_widths[c], 28), heads[c], 18f, Muted, TextAlign.Left, bold: true);
        _rows = new UIText[DebuggerRows * heads.Length];
        for (int i = 0; i < DebuggerRows; i++)
        {
            // Rows are 28 high at a step of 30, starting under the headings: row 0 is at 112, row
            // 13 at 112 + 390 = 502. The texts start empty and are filled by UpdateDebugger.
            var row = UIRect.Create("Row" + i, p).SetRect(0, 112 + 30 * i, 940, 28).Transform;
            for (int c = 0; c < heads.Length; c++)
                _rows[i * heads.Length + c] = Text(row, "Cell" + c, Vector2.Zero, new(s_columns[c], 0), new(s_widths[c], 28), "", c == 2 ? 15f : 17f, Ink, TextAlign.Left);
        }
        var close = Image(p, "Close", new(0.5f, 1f), new(0, -20), new(200, 52), Ink, 26f);
        var closeButton = close.GameObject.AddComponent<UIButton>();
        closeButton.OnClick.AddListener(HideDebugger);
        Text(close.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(200, 52), "Close  ✕", 22f, Color.White, bold: true);
        var keys = _debugger.GameObject.AddComponent<UIPanel>();
        keys.DefaultButton = closeButton;
        // The back key uses the same button as a click, so this way out also runs HideDebugger and
        // releases the time hold.
        keys.BackButton = closeButton;
        keys.Modal = true;
    }

    /// <summary>
    /// The layer's own active flag is the only record of whether the debugger is open.
    /// </summary>
    public bool DebuggerShown => _debugger.GameObject.ActiveSelf;

    public void ShowDebugger()
    {
        _debugger.GameObject.SetActive(true);
        _s.World.HoldTime(_debuggerHold);
        // Fills the table now, so it does not open with the rows of its last use until the next
        // Refresh.
        UpdateDebugger();
    }

    public void HideDebugger()
    {
        _debugger.GameObject.SetActive(false);
        // Must go with hiding the layer: without it, the hold taken in ShowDebugger would remain
        // after the debugger is gone.
        _s.World.ReleaseTime(_debuggerHold);
    }

    private void UpdateDebugger()
    {
        var units = _s.Units;
        for (int i = 0; i < DebuggerRows; i++)
        {
            // When there are more units than rows, the last row becomes a count of the rest. With
            // 20 units, rows 0 to 12 show 13 of them and row 13 says "... and 7 more"; with
            // exactly 14, each has its own row.
            bool more = i == DebuggerRows - 1 && units.Count > DebuggerRows;
            // Null for the summary row and for rows past the last unit; their cells are then
            // written as empty, which clears older text.
            var u = i < units.Count && !more ? units[i] : null;
            SetCell(i, 0, more ? $"... and {units.Count - i} more" : u == null ? "" : OutsideServices.Name(u.Network));
            SetCell(i, 1, u?.Format.ToString() ?? "");
            SetCell(i, 2, u?.UnitId ?? "");
            SetCell(i, 3, u == null ? "" : StateText(u));
        }
    }

    /// <summary>
    /// Joins the load state with whichever notes apply, each independent of the others: a ready
    /// unit on screen after two shows reads "Ready, on screen, shown 2×".
    /// </summary>
    private static string StateText(AdUnitStatus u) =>
        (u.State switch
        {
            AdLoadState.Failed => $"Failed: {u.LastError}",
            AdLoadState.NotLoaded => "Not loaded",
            _ => u.State.ToString(),
        })
        + (u.Showing ? ", showing" : "") + (u.Visible ? ", on screen" : "") + (u.Shows > 0 ? $", shown {u.Shows}×" : "");

    private void SetCell(int row, int column, string text)
    {
        // Row times the column count, plus the column: row 2, column 3 is cell 11. BuildDebugger
        // lays the array out by its number of headings, so that must equal the length of
        // s_columns.
        var cell = _rows[row * s_columns.Length + column];
        // Runs for each cell on every Refresh while the debugger is open, so unchanged text is not
        // set again.
        if (cell.Text != text) cell.Text = text;
    }

    // ---- each frame ----

    public void Refresh(double now)
    {
        // Without a current show there is no countdown to advance. The strips below are laid out
        // regardless of the card or the debugger.
        if (_s.Card is { } c) UpdateCard(c, now);
        if (DebuggerShown) UpdateDebugger();
        LayoutStrips();
    }

    // ---- builders ----

    private static UIImage Image(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f)
    {
        // The position is an offset from the anchor point, where (0, 0) is the parent's top left
        // and (0.5, 1) its bottom centre; the close control's (0, -28) therefore lifts it 28 above
        // the panel's bottom edge.
        var r = UIRect.Create(name, parent).SetAnchored(anchor, pos, size);
        var img = r.GameObject.AddComponent<UIImage>();
        img.Color = color;
        // A radius of 0 leaves the image's default shape alone.
        if (radius > 0f)
        {
            img.Shape = ImageShape.RoundedRect;
            img.CornerRadius = radius;
        }
        return img;
    }

    private static UIText Text(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color color,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var r = UIRect.Create(name, parent).SetAnchored(anchor, pos, size);
        var t = r.GameObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }
}
