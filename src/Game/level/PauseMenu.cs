using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Keyboard flow of the scene: Esc quits from the menu; in a level it opens the pause menu, which
/// stops game time, and Esc closes it again. Losing the window focus pauses too. Esc reaches it
/// only when the screen in front has no back of its own (the UI's focus navigator takes it for
/// popups), and Enter presses whatever button has the focus, PLAY in the menu.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? pausePanel;
    public GameObject? settingsPanel;
    public bool isPaused;
    private float _scaleBefore = 1f;

    protected override void Update()
    {
        var input = World.Input;
        var escape = input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.Start);
        if (settingsPanel != null && settingsPanel.ActiveSelf)
        {
            if (escape) closeSettings();
            return;
        }
        var gp = GameplayManager.instance;
        var phase = gp?.phase ?? "menu";
        if (phase == "menu" && !isPaused)
        {
            if (escape && menuInFront(gp)) World.Quit();
            return;
        }
        if (escape)
        {
            if (isPaused) resume(); else pause();
        }
    }

    // The pad's Start reaches here under a popup or the lucky wheel too (the navigator takes only
    // Esc, B and Back from them); it quits from the bare menu only.
    private bool menuInFront(GameplayManager? gp)
    {
        var front = World.GetService<FocusNavigator>()?.Front;
        return front == null || front.GameObject == gp?.mainMenuPanel;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        var phase = GameplayManager.instance?.phase ?? "menu";
        if (!focused && !isPaused && phase != "menu") pause();
    }

    public void pause()
    {
        if (isPaused) return;
        isPaused = true;
        _scaleBefore = World.TimeScale;
        World.TimeScale = 0f;
        pausePanel?.SetActive(true);
    }

    public void resume()
    {
        if (!isPaused) return;
        isPaused = false;
        World.TimeScale = _scaleBefore <= 0f ? 1f : _scaleBefore;
        settingsPanel?.SetActive(false);
        pausePanel?.SetActive(false);
    }

    public void openSettings() => settingsPanel?.SetActive(true);

    public void closeSettings() => settingsPanel?.SetActive(false);

    /// <summary>Leaves the level for the menu: the scene loads afresh, nothing of the level is kept.</summary>
    public void quitToMenu()
    {
        World.TimeScale = 1f;
        isPaused = false;
        GameplayManager.instance?.reloadScene();
    }
}
