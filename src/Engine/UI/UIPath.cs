namespace CoilRush.Engine;

/// <summary>
/// Finds UI objects by slash-separated names from a canvas root, e.g. "HUD/TopBar/TimeText".
/// Hidden objects are found too, so tests can check what is shown.
/// </summary>
public static class UIPath
{
    public static GameObject? Find(World world, string path)
    {
        var ui = world.GetService<UISystem>();
        if (ui == null || string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var root = canvases[i].GameObject;
            if (root.Name != parts[0]) continue;
            var found = Descend(root.Transform, parts, 1);
            if (found != null) return found.GameObject;
        }
        return null;
    }

    public static T? Get<T>(World world, string path) where T : class => Find(world, path)?.GetComponent<T>();

    public static UIText? Text(World world, string path) => Get<UIText>(world, path);

    /// <summary>Clicks the button at the path as a tap would; false when missing, hidden or not interactable.</summary>
    public static bool ClickButton(World world, string path) => Get<UIButton>(world, path)?.Click() ?? false;

    /// <summary>The object is active in the hierarchy, its canvas included.</summary>
    public static bool IsShown(World world, string path) => Find(world, path)?.ActiveInHierarchy ?? false;

    // Siblings may share a name, so every match is tried.
    private static Transform? Descend(Transform at, string[] parts, int index)
    {
        if (index == parts.Length) return at;
        for (int i = 0; i < at.ChildCount; i++)
        {
            var c = at.GetChild(i);
            if (c.GameObject.Name != parts[index]) continue;
            var found = Descend(c, parts, index + 1);
            if (found != null) return found;
        }
        return null;
    }
}
