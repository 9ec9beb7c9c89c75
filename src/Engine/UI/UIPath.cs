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
        // Walked by name spans, not split: bots and tests look paths up every frame, and play allocates nothing.
        var rest = path.AsSpan().TrimStart('/');
        if (rest.IsEmpty) return null;
        var first = Head(rest, out var after);
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var root = canvases[i].GameObject;
            if (!first.SequenceEqual(root.Name)) continue;
            var found = Descend(root.Transform, after);
            if (found != null) return found.GameObject;
        }
        return null;
    }

    /// <summary>The first name of a path and what follows it, empty names skipped.</summary>
    private static ReadOnlySpan<char> Head(ReadOnlySpan<char> path, out ReadOnlySpan<char> rest)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        rest = slash < 0 ? default : path[(slash + 1)..].TrimStart('/');
        return head;
    }

    public static T? Get<T>(World world, string path) where T : class => Find(world, path)?.GetComponent<T>();

    public static UIText? Text(World world, string path) => Get<UIText>(world, path);

    /// <summary>Clicks the button at the path as a tap would; false when missing, hidden or not interactable.</summary>
    public static bool ClickButton(World world, string path) => Get<UIButton>(world, path)?.Click() ?? false;

    /// <summary>The object is active in the hierarchy, its canvas included.</summary>
    public static bool IsShown(World world, string path) => Find(world, path)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Where the object stands as numbers: its nearest canvas's place among the canvases, then the
    /// child index of each step down to it. Unlike a path of names it tells siblings of one name
    /// apart, so a recording can tap the very button again. Null when no canvas holds it.
    /// </summary>
    public static int[]? IndexPath(World world, GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var ui = world.GetService<UISystem>();
        if (ui == null) return null;
        var steps = new List<int>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && Index(ui.Canvases, canvas) is >= 0 and var at)
            {
                steps.Add(at);
                steps.Reverse();
                return steps.ToArray();
            }
            if (t.Parent is not { } parent) return null;
            steps.Add(ChildIndex(parent, t));
        }
        return null;
    }

    /// <summary>The object at an <see cref="IndexPath"/>, or null when nothing stands there now.</summary>
    public static GameObject? FindByIndex(World world, IReadOnlyList<int> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var ui = world.GetService<UISystem>();
        if (ui == null || path.Count == 0 || (uint)path[0] >= (uint)ui.Canvases.Count) return null;
        var t = ui.Canvases[path[0]].GameObject.Transform;
        for (int i = 1; i < path.Count; i++)
        {
            if ((uint)path[i] >= (uint)t.ChildCount) return null;
            t = t.GetChild(path[i]);
        }
        return t.GameObject;
    }

    private static int Index(IReadOnlyList<Canvas> canvases, Canvas c)
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] == c) return i;
        return -1;
    }

    private static int ChildIndex(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return -1;
    }

    // Siblings may share a name, so every match is tried.
    private static Transform? Descend(Transform at, ReadOnlySpan<char> path)
    {
        if (path.IsEmpty) return at;
        var name = Head(path, out var rest);
        for (int i = 0; i < at.ChildCount; i++)
        {
            var c = at.GetChild(i);
            if (!name.SequenceEqual(c.GameObject.Name)) continue;
            var found = Descend(c, rest);
            if (found != null) return found;
        }
        return null;
    }
}
