using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The boss of the boss phase: builds a 76-element body when its arena is switched on, takes the
/// boss level, then heads straight for its target. It never grows, levels up or minds walls.
/// </summary>
public sealed class BossSnake : SnakeBase
{
    public const int BodySegments = 75;

    public Transform[] points = Array.Empty<Transform>();
    public Vector3 target;
    public int currentPoint;

    protected override void Start() => StartCoroutine(build());

    private static int bossLevel => GameplayManager.instance?.bossFightManager?.bossLevel ?? 500;
    private static bool gameEnded => GameManager.instance != null && GameManager.instance.isGameEnded;

    private IEnumerator build()
    {
        isBoss = true;
        Init(onDie, 50f);
        // The level is known from the first frame: the fight can start long before the 7.5 s
        // build is over, and a boss still at level 1 would be eaten by anything.
        Level = bossLevel;
        updateLevelText();
        growTail();
        for (int i = 0; i < BodySegments; i++)
        {
            grow();
            _headPosPath.Insert(pathAnchor.Position);
            yield return World.Waits.Seconds(0.1f);
        }
        StartCoroutine(Co_Turn());
        yield return World.Waits.Seconds(0.2f);
        Level = bossLevel;
        updateLevelText();
    }

    /// <summary>Visits the waypoints while the game runs; in the boss phase charges at <see cref="target"/> and stays there.</summary>
    private IEnumerator Co_Turn()
    {
        var step = stepInterval;
        var ease = MathF.Min(1f, 5f * step);
        while (true)
        {
            if (stopTemp) yield return waitWhileFrozen;
            if (isDead) yield break;
            _headPosPath.Insert(pathAnchor.Position);
            if (!gameEnded && points.Length > 0) target = points[currentPoint].Position;

            while (true)
            {
                if (Vector3.DistanceSquared(Transform.Position, target) < 0.01f)
                {
                    if (points.Length > 0) currentPoint = (currentPoint + 1) % points.Length;
                    yield return null;
                    break;
                }
                if (stopTemp) yield return waitWhileFrozen;

                if (END) startSpeed += (60f - startSpeed) * ease;
                _headPosPath.Insert(pathAnchor.Position);
                var pos = Transform.Position;
                var to = target - pos;
                var dist = to.Length();
                var reach = startSpeed * step;
                Transform.Position = dist <= reach ? target : pos + to * (reach / dist);
                if (dist > 1e-5f) Transform.Rotation = MathUtil.LookRotation(to, Vector3.UnitY);
                yield return waitStep;
            }
        }
    }

    // ---- slots ----

    public override void OnCollideWall() { }

    public override void onEat() { }

    /// <summary>The segments built so far go 20 apart along +x from the neck; the follow routine then closes them up.</summary>
    public override void placeSnakeBodyEnd()
    {
        END = true;
        var anchor = pathAnchor.Position;
        var prevX = anchor.X;
        foreach (var seg in _snakePart)
        {
            var p = new Vector3(prevX + 20f, anchor.Y, anchor.Z);
            seg.Transform.Position = p;
            seg.Transform.Rotation = Transform.Rotation;
            prevX = p.X;
        }
        StartCoroutine(followHead());
    }

    private void onDie()
    {
        stopTemp = true;
        main.SetActive(false);
    }

    // ---- look ----

    /// <summary>The boss's menacing dress: dark red scales, black spikes, a tarnished gold crown and glowing eyes.</summary>
    public static void Dress(World w, BossSnake boss, float scale = 3f)
    {
        var skin = new Material("BossSkin", Color.White, TextureFactory.Scales(Color.FromHex("#5A0A12"), Color.FromHex("#14060A")));
        boss.bossMaterial = skin;
        var spike = Models.Mat("BossSpike", Color.FromHex("#0E0B10"));
        var gold = Models.Mat("BossCrown", Color.FromHex("#A07A22"), emission: 0.15f);
        var glow = Models.Mat("BossEye", new Color(1f, 0.15f, 0.1f), unlit: true, emission: 1f);

        foreach (var head in boss.heads)
        {
            head.Material = skin;
            var look = head.Transform;
            for (int k = 0; k < 3; k++)
                Models.Part(w, "Spike", look, MeshFactory.Cone(), spike, new Vector3(0, 0.42f, -0.1f - 0.22f * k), new Vector3(0.16f, 0.34f - 0.06f * k, 0.16f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
            Models.Part(w, "BossCrown", look, ItemShapes.Crown(), gold, new Vector3(0, 0.62f, 0.12f), new Vector3(0.55f, 0.45f, 0.55f));
            foreach (var r in head.GameObject.GetComponentsInChildren<MeshRenderer>(true))
                if (r.GameObject.Name is "EyeL" or "EyeR") r.Material = glow;
        }

        boss.bodyPartPool.Template = BossSegment;
        boss.Transform.LocalScale = new Vector3(scale);
        boss._bodyDistance = 4f;
    }

    /// <summary>The ordinary segment with a spike on every look.</summary>
    public static readonly Prefab BossSegment = new("BossBody", w =>
    {
        var go = w.Instantiate(SnakeModels.Segment, Vector3.Zero, Quaternion.Identity);
        var seg = go.GetComponent<SnakeBody>()!;
        var spike = Models.Mat("BossSpike", Color.FromHex("#0E0B10"));
        foreach (var look in seg.bodies)
            Models.Part(w, "Spike", look.Transform, MeshFactory.Cone(), spike, new Vector3(0, 0.55f, 0), new Vector3(0.22f, 0.4f, 0.22f));
        return go;
    });
}
