using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The item models made in code: feed gems, the three power-ups, spilled feed orbs and paint
/// splashes. Every item stays within 64 triangles, and items of one look share mesh and
/// material, so the renderer draws each look as one instanced batch.
/// </summary>
public static class ItemModels
{
    public const float FeedRadius = 0.6f;
    public const float PowerUpRadius = 1.2f;
    public const float SpilledRadius = 0.55f;

    /// <summary>The bright colours feed gems come in, one material each.</summary>
    public static readonly Color[] FeedColors =
    {
        Color.FromHex("#FF4F7B"), Color.FromHex("#FFD23F"), Color.FromHex("#3DDCFF"),
        Color.FromHex("#7CFF6B"), Color.FromHex("#B47CFF"), Color.FromHex("#FF8A3D"),
    };

    public static Mesh FeedMesh => ItemShapes.Gem();
    public static Mesh SpeedDiscMesh => MeshFactory.Cylinder(10);
    public static Mesh BoltMesh => ItemShapes.Bolt();
    public static Mesh ShieldMesh => ItemShapes.Shield();
    public static Mesh MagnetBodyMesh => ItemShapes.MagnetBody();
    public static Mesh MagnetTipsMesh => ItemShapes.MagnetTips();
    public static Mesh OrbMesh => MeshFactory.Sphere(8, 4);
    public static Mesh SplatMesh => ItemShapes.Splat();

    public static Material FeedMaterial(int colour)
    {
        var i = ((colour % FeedColors.Length) + FeedColors.Length) % FeedColors.Length;
        return Models.Mat("Feed" + i, FeedColors[i], emission: 0.55f);
    }

    // ---- arena items ----

    /// <summary>A feed gem, tagged "Feed" with its trigger, ready for a field.</summary>
    public static GameItem BuildFeed(World w, Transform parent, int colour, float spin = 20f)
    {
        var (item, visual) = ItemRoot(w, "Feed", parent, EGameItemType.Feed, FeedRadius);
        var gem = Models.Part(w, "Gem", visual, FeedMesh, FeedMaterial(colour), new Vector3(0, 0.55f, 0), new Vector3(0.9f));
        gem.AddComponent<Rotate>().speed = spin;
        return item;
    }

    /// <summary>A speed, shield or magnet power-up: a big icon that turns and bobs.</summary>
    public static GameItem BuildPowerUp(World w, Transform parent, EGameItemType kind, float phase = 0f)
    {
        var (item, visual) = ItemRoot(w, kind.ToString(), parent, kind, PowerUpRadius);
        var spin = new GameObject(w, "Spin", visual);
        spin.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        spin.AddComponent<Rotate>().speed = 45f;
        spin.AddComponent<Bob>().phase = phase; // the icon floats, its base stays on the floor
        // Leaning back far enough that the camera above never sees the flat icon edge-on while it turns.
        var lean = new GameObject(w, "Lean", spin.Transform);
        lean.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -50f * MathUtil.Deg2Rad);
        var icon = lean.Transform;
        var size = Vector3.One * 2f;
        switch (kind)
        {
            case EGameItemType.Speed:
                Models.Part(w, "Disc", visual, SpeedDiscMesh, Models.Mat("SpeedDisc", Color.FromHex("#2B6BFF"), emission: 0.35f),
                    new Vector3(0, 0.12f, 0), new Vector3(2.4f, 0.12f, 2.4f));
                Models.Part(w, "Bolt", icon, BoltMesh, Models.Mat("SpeedBolt", Color.FromHex("#FFE03A"), emission: 0.6f),
                    Vector3.Zero, size);
                break;
            case EGameItemType.Invincible:
                Models.Part(w, "Shield", icon, ShieldMesh, Models.Mat("ShieldFace", Color.FromHex("#3DA5FF"), emission: 0.5f),
                    Vector3.Zero, size);
                break;
            case EGameItemType.Magnet:
                Models.Part(w, "Magnet", icon, MagnetBodyMesh, Models.Mat("MagnetRed", Color.FromHex("#E53935"), emission: 0.35f),
                    Vector3.Zero, size);
                Models.Part(w, "Tips", icon, MagnetTipsMesh, Models.Mat("MagnetSilver", Color.FromHex("#DCE3EA"), emission: 0.3f),
                    Vector3.Zero, size);
                break;
        }
        return item;
    }

    // ---- pooled templates ----

    /// <summary>Spilled feed of one skin: a small orb wearing the skin's own material.</summary>
    public static Prefab SpilledFeed(Material? skin, int skinIndex) => new("BodyFeed" + skinIndex, w =>
    {
        var (item, visual) = ItemRoot(w, "BodyFeed" + skinIndex, null, EGameItemType.Feed, SpilledRadius);
        Models.Part(w, "Orb", visual, OrbMesh, skin, new Vector3(0, 0.45f, 0), new Vector3(0.8f));
        return item.GameObject;
    });

    /// <summary>A paint splash of one skin: a flat splat on the floor that fades out.</summary>
    public static Prefab PaintSplash(Color colour, int skinIndex) => new("PaintSplash" + skinIndex, w =>
    {
        var root = new GameObject(w, "PaintSplash" + skinIndex);
        var mat = Models.Mat("Paint" + colour.ToHex(), colour, unlit: true);
        mat.Transparent = true;
        var splat = Models.Part(w, "Splat", root.Transform, SplatMesh, mat, new Vector3(0, 0.04f, 0), new Vector3(2.4f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        splat.AddComponent<PaintFade>().target = splat.GetComponent<MeshRenderer>();
        return root;
    });

    /// <summary>The skin's main colour: its tint times the mean of its texture.</summary>
    public static Color SkinColor(Material? skin)
    {
        if (skin == null) return Color.White;
        var tint = skin.Color;
        var tex = skin.MainTexture;
        if (tex == null || tex.Width == 0 || tex.Height == 0) return tint;
        float r = 0, g = 0, b = 0;
        int n = 0;
        int step = Math.Max(1, Math.Min(tex.Width, tex.Height) / 32);
        for (int y = 0; y < tex.Height; y += step)
            for (int x = 0; x < tex.Width; x += step)
            {
                var c = tex.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return new Color(tint.R * r / n, tint.G * g / n, tint.B * b / n);
    }

    private static (GameItem item, Transform visual) ItemRoot(World w, string name, Transform? parent, EGameItemType kind, float radius)
    {
        var root = new GameObject(w, name, parent) { Tag = "Feed" };
        var coll = root.AddComponent<SphereCollider>();
        coll.Radius = radius;
        coll.Center = new Vector3(0, 0.5f, 0);
        var item = root.AddComponent<GameItem>();
        item._collider = coll;
        item.eItemType = kind;
        var visual = new GameObject(w, "Visual", root.Transform);
        return (item, visual.Transform);
    }
}
