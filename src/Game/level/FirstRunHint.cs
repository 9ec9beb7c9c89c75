using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The first Play of a fresh save shows how the arena works in one line over it. It is only a
/// label: nothing waits for it and it catches no pointer. It fades after a few seconds of play or
/// at the first key, and the save remembers that it was shown, so it never comes back.
/// </summary>
public sealed class FirstRunHint : Behaviour
{
    public const string Text = "Eat feed to level up · Cut snakes with a lower level · Avoid higher ones";
    public const string SeenKey = "firstRunHintSeen";
    public const float ShowSeconds = 6f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The hint itself, shown over the arena; its group's alpha does the fading.</summary>
    public CanvasGroup? body;

    private enum Stage { Waiting, Shown, Fading, Done }

    private Stage _stage;
    private float _shown;

    /// <summary>
    /// Builds the hint under the HUD, so it wakes with the level's first frame of play and hides
    /// with the HUD when the player dies.
    /// </summary>
    public static FirstRunHint Build(World w, Transform hud)
    {
        var root = Ui.Group(w, "FirstRunHint", hud);
        var hint = root.AddComponent<FirstRunHint>();
        var body = Ui.Group(w, "Body", root.Transform);
        // Below the snake, clear of the ranking and the timer.
        var back = Ui.Image(w, "Back", body.Transform, Ui.Center, 0, 200, 940, 60, Ui.Ink, radius: 30f);
        back.RaycastTarget = false;
        Ui.Label(w, "Text", back.Transform, Ui.Center, 0, 0, 920, 60, Text, 26f);
        var group = Ui.Group(body);
        group.BlocksRaycasts = false;
        group.Interactable = false;
        hint.body = group;
        body.SetActive(false);
        return hint;
    }

    protected override void Start()
    {
        // Decided once per level: a save that has seen it never pays for this again.
        if (MyPlayerPrefs.GetInt(SeenKey) != 0) finish();
    }

    protected override void Update()
    {
        switch (_stage)
        {
            case Stage.Waiting:
                if (GameplayManager.instance?.phase != "arena") return;
                MyPlayerPrefs.SetInt(SeenKey, 1);
                if (body == null) { finish(); return; }
                body.Alpha = 1f;
                body.GameObject.SetActive(true);
                _stage = Stage.Shown;
                return;
            case Stage.Shown:
                // It wakes the frame after Play, so the key that pressed Play is not read here.
                _shown += World.DeltaTime;
                if (_shown >= ShowSeconds || World.Input.AnyKeyPressed) _stage = Stage.Fading;
                return;
            case Stage.Fading:
                // Real time, so a key that pauses the game still clears the hint under the pause menu.
                if (body != null) body.Alpha -= World.UnscaledDeltaTime / FadeSeconds;
                if (body == null || body.Alpha <= 0f) finish();
                return;
        }
    }

    private void finish()
    {
        _stage = Stage.Done;
        body?.GameObject.SetActive(false);
        Enabled = false;
    }

    /// <summary>Whether the hint is on screen now (fading included).</summary>
    public bool isShown => _stage is Stage.Shown or Stage.Fading;
}
