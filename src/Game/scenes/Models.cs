/*
 * Builds model pieces as child objects with a mesh renderer, drawing on materials kept by name in
 * one static cache. Eyes goes through Part for eyeballs and pupils, taking both materials from
 * that cache, while AddOutline works on any object already made.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Shared materials and small builders for the low-poly models made in code.</summary>
public static class Models
{
    private static readonly Dictionary<string, Material> Cache = new();

    /// <summary>
    /// The name alone is the key: a second call with the same name but another colour, unlit flag
    /// or emission gets the first material unchanged, so each distinct look needs its own name.
    /// </summary>
    public static Material Mat(string name, Color color, bool unlit = false, float emission = 0f)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            m = new Material(name, color) { Unlit = unlit, Emission = emission };
            Cache[name] = m;
            return m;
        }
    }

    public static Material EyeWhite => Mat("EyeWhite", new Color(0.97f, 0.97f, 0.95f));
    public static Material EyePupil => Mat("EyePupil", new Color(0.05f, 0.05f, 0.08f));

    /// <summary>A child object with a mesh renderer.</summary>
    public static GameObject Part(World w, string name, Transform parent, Mesh mesh, Material? mat, Vector3 localPos, Vector3 localScale, Quaternion? rot = null)
    {
        var go = new GameObject(w, name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = localScale;
        if (rot.HasValue) go.Transform.LocalRotation = rot.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return go;
    }

    public static Outline AddOutline(GameObject go, float width = 0.06f)
    {
        var o = go.AddComponent<Outline>();
        // Value 0 makes this black, whatever the hue.
        o.OutlineColor = Color.HSVToRGB(1f, 0f, 0f);
        o.OutlineWidth = width;
        return o;
    }

    /// <summary>Two eyes with pupils on the front of a head of unit size.</summary>
    public static void Eyes(World w, Transform head, float spread = 0.28f, float size = 0.36f)
    {
        var sphere = MeshFactory.Sphere();
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(w, side < 0 ? "EyeL" : "EyeR", head, sphere, EyeWhite, new Vector3(side * spread, 0.22f, 0.3f), new Vector3(size));
            // Parented to the eye, so its numbers are in eye units: at the default size its scale
            // is 0.55 × 0.36, about 0.2 of the head.
            Part(w, "Pupil", eye.Transform, sphere, EyePupil, new Vector3(0, 0.05f, 0.32f), new Vector3(0.55f));
        }
    }
}
