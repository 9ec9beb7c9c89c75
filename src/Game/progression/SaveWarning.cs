using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A strip at the top of the window, above every screen and the ads' overlay, that says why
/// progress cannot be saved while the store's writes fail ("Progress cannot be saved: …"), and
/// goes once a write works again. It lives on the persistent scene, so a level's reload keeps it,
/// and it catches no pointer: play goes on under it.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";
    public const string CanvasName = "SaveWarning";
    public const string StripPath = CanvasName + "/Strip";
    public const string TextPath = StripPath + "/Text";

    /// <summary>Above the screens (popups included) and the ads' overlay (30000).</summary>
    public const int SortOrder = 31000;

    private static readonly Color Alarm = new(0.55f, 0.07f, 0.09f, 0.92f);

    public GameObject? strip;
    public UIText? label;

    private string? _shown;

    public static SaveWarning Install(World w)
    {
        var canvas = Ui.Canvas(w, CanvasName, SortOrder);
        GameObject.DontDestroyOnLoad(canvas);
        var warning = canvas.AddComponent<SaveWarning>();
        var back = Ui.Image(w, "Strip", canvas.Transform, new Vector2(0.5f, 0f), 0, 36, 1160, 56, Alarm, radius: 14f);
        back.RaycastTarget = false;
        warning.strip = back.GameObject;
        warning.label = Ui.Label(w, "Text", back.Transform, new Vector2(0.5f, 0.5f), 0, 0, 1130, 52, "", 19f);
        back.GameObject.SetActive(false);
        return warning;
    }

    protected override void Update() => refresh();

    /// <summary>Shows the store's problem, or hides the strip when there is none; text is made only when it changes.</summary>
    public void refresh()
    {
        var problem = MyPlayerPrefs.store?.SaveProblem;
        if (ReferenceEquals(problem, _shown)) return;
        _shown = problem;
        if (problem != null && label != null) label.Text = Prefix + problem;
        strip?.SetActive(problem != null);
    }
}
