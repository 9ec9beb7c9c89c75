using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The rivals of the scene "Game": the fixed rivals spread over the arena, the pool and spawn
/// points of the rivals that join during play, and the boss waiting in the boss arena.
/// </summary>
public static class RivalContent
{
    /// <summary>Rivals on the ring at the start; settable before Install for stress runs.</summary>
    public static int FixedRivals { get; set; } = 8;
    public const int SpawnPoints = 8;
    public const float RivalRing = 38f;
    public const float SpawnRing = 50f;
    public const float HeadHeight = 0.6f;

    public static readonly Prefab EnemyTemplate = new("EnemySnake", w => SnakeModels.BuildSnake<Enemy>(w, "EnemySnake", Vector3.Zero).GameObject);

    public static void Build(World w, GameplayManager gameplay, BossFightmanager boss, GameObject snakeArena, GameObject bossArena)
    {
        _ = gameplay;
        var center = snakeArena.Transform.Position;

        // Fixed rivals on a ring, each heading along it, so none starts on the player or into a wall.
        var rivals = new Enemy[FixedRivals];
        for (int i = 0; i < FixedRivals; i++)
        {
            var a = MathF.PI * 2f * (i + 0.5f) / FixedRivals;
            var pos = center + new Vector3(MathF.Cos(a) * RivalRing, HeadHeight, MathF.Sin(a) * RivalRing);
            var rival = SnakeModels.BuildSnake<Enemy>(w, "Enemy" + i, pos, snakeArena.Transform);
            rival.Transform.Rotation = MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY);
            rivals[i] = rival;
        }
        boss.enemySnake = rivals;

        var poolGo = new GameObject(w, "EnemyPool");
        var pool = poolGo.AddComponent<ObjectPool>();
        pool.Template = EnemyTemplate;
        boss.enemyPool = pool;

        var spawnRoot = new GameObject(w, "EnemySpawnPoints", snakeArena.Transform);
        var points = new Transform[SpawnPoints];
        for (int i = 0; i < SpawnPoints; i++)
        {
            var a = MathF.PI * 2f * i / SpawnPoints;
            var p = new GameObject(w, "SpawnPoint" + i, spawnRoot.Transform);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            p.Transform.Position = center + dir * SpawnRing + new Vector3(0, HeadHeight, 0);
            p.Transform.Rotation = MathUtil.LookRotation(-dir, Vector3.UnitY);
            points[i] = p.Transform;
        }
        boss.enemySpawnPoints = points;

        // The boss waits (switched off with its arena) at its start point.
        var bossCenter = bossArena.Transform.Position;
        var start = boss.bossStartPoint;
        var bossPos = start != null ? start.Position : bossCenter + new Vector3(0, HeadHeight, 25f);
        var bossSnake = SnakeModels.BuildSnake<BossSnake>(w, "BossSnake", bossPos, bossArena.Transform);
        if (start != null) bossSnake.Transform.Rotation = start.Rotation;
        BossSnake.Dress(w, bossSnake);
        var wayRoot = new GameObject(w, "BossWaypoints", bossArena.Transform);
        var corners = new[] { new Vector3(20, 0, 20), new Vector3(-20, 0, 20), new Vector3(-20, 0, -20), new Vector3(20, 0, -20) };
        var way = new Transform[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = new GameObject(w, "Waypoint" + i, wayRoot.Transform);
            p.Transform.Position = bossCenter + corners[i] + new Vector3(0, HeadHeight, 0);
            way[i] = p.Transform;
        }
        bossSnake.points = way;
        boss.bossSnakle = bossSnake;
    }
}
