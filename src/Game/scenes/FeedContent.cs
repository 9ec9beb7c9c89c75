using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The arena's feed fields with their items, and the per-skin pools of spilled feed and paint
/// splashes the level controller holds.
/// </summary>
public static class FeedContent
{
    /// <summary>Feed items placed on the floor; settable before Install for stress runs.</summary>
    public static int FeedCount { get; set; } = 400;
    public const int PowerUpsEach = 6;

    /// <summary>
    /// The floor carries several fields that share the items: a field places its stock 0.1 s
    /// apart before it respawns anything, so smaller fields are back to respawning sooner.
    /// </summary>
    public const int FieldCount = 8;

    // Per skin, what a big snake's death spills (27 segments x 3-4 items), and the splashes of a
    // busy two seconds of eating it (each lasts 2 s), so play itself makes none. Spilled feed
    // waits on the floor, so deaths close together pile up; the autopilot's
    // levels need at most 200 spilled items of one skin in 99 of 100; the rare level that needs
    // more makes them and the next reload lets them go.
    public const int SpilledPrewarm = 200;
    public const int PaintPrewarm = 160;

    public static void Build(World w, GameplayManager gameplay, GameObject arenaFloor, Transform gameItemParent)
    {
        var items = BuildItems(w, arenaFloor, gameItemParent);
        var fields = new FindRandomPoint[FieldCount];
        var shares = new List<GameItem>[FieldCount];
        for (int f = 0; f < FieldCount; f++)
        {
            fields[f] = arenaFloor.AddComponent<FindRandomPoint>();
            // Respawned items grow with the player, so they stay visible as the camera zooms out.
            fields[f].scaleWithPlayer = true;
            shares[f] = new List<GameItem>();
        }
        for (int i = 0; i < items.Count; i++) shares[i % FieldCount].Add(items[i]);
        for (int f = 0; f < FieldCount; f++)
        {
            fields[f].feedPool = shares[f].ToArray();
            fields[f].eatFeed.EnsureCapacity(shares[f].Count); // every item of the field may wait to be placed again at once
            foreach (var item in shares[f]) item.rand = fields[f];
        }
        BuildPools(w, gameplay);
    }

    /// <summary>Feed and power-ups, mixed, scattered over the floor where a level designer would leave them.</summary>
    private static List<GameItem> BuildItems(World w, GameObject floor, Transform parent)
    {
        var list = new List<GameItem>(FeedCount + 3 * PowerUpsEach);
        var kinds = new[] { EGameItemType.Speed, EGameItemType.Invincible, EGameItemType.Magnet };
        var powerUps = kinds.Length * PowerUpsEach;
        var every = Math.Max(1, FeedCount / powerUps);
        int nextPowerUp = 0;
        for (int i = 0; i < FeedCount; i++)
        {
            var spin = (i % 2 == 0 ? 1f : -1f) * (20f + 6f * (i % 5));
            list.Add(ItemModels.BuildFeed(w, parent, i, spin));
            if (i % every == every / 2 && nextPowerUp < powerUps)
            {
                list.Add(ItemModels.BuildPowerUp(w, parent, kinds[nextPowerUp % kinds.Length], nextPowerUp * 0.9f));
                nextPowerUp++;
            }
        }
        for (; nextPowerUp < powerUps; nextPowerUp++)
            list.Add(ItemModels.BuildPowerUp(w, parent, kinds[nextPowerUp % kinds.Length], nextPowerUp * 0.9f));
        Scatter(w, floor, list);
        return list;
    }

    // A jittered grid over the floor; its own random source, so building never shifts the game's draws.
    private static void Scatter(World w, GameObject floor, List<GameItem> items)
    {
        var mesh = floor.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.VertexCount < FindRandomPoint.GridVertexCount) return;
        var m = floor.Transform.WorldMatrix;
        var origin = Vector3.Transform(mesh.Vertices[0], m);
        var alongX = Vector3.Transform(mesh.Vertices[10], m) - origin;
        var alongZ = Vector3.Transform(mesh.Vertices[110], m) - origin;
        var rand = new Rand(w.Rand.Seed ^ 0x0FEED);
        var side = (int)MathF.Ceiling(MathF.Sqrt(items.Count));
        for (int i = 0; i < items.Count; i++)
        {
            var a = (i % side + rand.Range(0.1f, 0.9f)) / side;
            var b = (i / side + rand.Range(0.1f, 0.9f)) / side;
            var t = items[i].Transform;
            t.Position = origin + a * alongX + b * alongZ;
            t.LocalScale = new Vector3(1f + rand.Range(-0.2f, 0.5f));
        }
    }

    private static void BuildPools(World w, GameplayManager gameplay)
    {
        var data = gameplay.GameObject.GetComponent<GameManager>()?.playerData ?? PlayerData.Default;
        var skins = data.playerProfile;
        // A level's 12,800 pooled items take the longest of its build; they depend on the skin
        // table only, so they are made once and kept across the reloads.
        var kept = w.GetService<ItemPoolSet>();
        if (kept == null || !kept.Fits(skins))
        {
            kept = BuildPoolSet(w, skins);
            w.SetService(kept);
        }
        gameplay.bodyFeed = kept.bodyFeed;
        gameplay.paintFeed = kept.paintFeed;
    }

    private static ItemPoolSet BuildPoolSet(World w, PlayerProfile?[] skins)
    {
        var root = new GameObject(w, "ItemPools");
        var bodyFeed = new ObjectPool[skins.Length];
        var paintFeed = new ObjectPool[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var material = skins[i]?.materialForEnemy;
            bodyFeed[i] = Pool(w, root.Transform, "BodyFeedPool" + i, ItemModels.SpilledFeed(material, i), SpilledPrewarm);
            paintFeed[i] = Pool(w, root.Transform, "PaintFeedPool" + i, WithEffect(ItemModels.PaintSplash(ItemModels.SkinColor(material), i)), PaintPrewarm);
            paintFeed[i].Limit = PaintPrewarm; // past that, the oldest splash makes way
            bodyFeed[i].KeepAcrossLoads(atRest: SpilledPrewarm);
            paintFeed[i].KeepAcrossLoads();
            bodyFeed[i].Reclaimed += static go => go.GetComponent<GameItem>()?.forgetScene();
        }
        return new ItemPoolSet(skins, bodyFeed, paintFeed);
    }

    // A splash times itself out through an Effect; made with the clone, not on its first splash.
    private static Prefab WithEffect(Prefab splash) => new(splash.Name, w =>
    {
        var go = w.Instantiate(splash, Vector3.Zero, Quaternion.Identity);
        if (go.GetComponent<Effect>() == null) go.AddComponent<Effect>();
        return go;
    });

    private static ObjectPool Pool(World w, Transform parent, string name, Prefab template, int prewarm)
    {
        var go = new GameObject(w, name, parent);
        var pool = go.AddComponent<ObjectPool>();
        pool.Template = template;
        pool.Prewarm(prewarm);
        return pool;
    }
}
