using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The snake templates: head with three looks (one per size tier), ordinary segment and tail,
/// each segment with three matching looks, the level label and the hit marker.
/// </summary>
public static class SnakeModels
{
    public static readonly Prefab Segment = new("SnakeBody", w => BuildSegment(w, "SnakeBody", tail: false));
    public static readonly Prefab Tail = new("SnakeTail", w => BuildSegment(w, "SnakeTail", tail: true));
    public static readonly Prefab HitMarker = new("HitMarker", BuildHitMarker);

    /// <summary>Builds a snake root with its head looks, trigger, pools, label and crown point.</summary>
    public static T BuildSnake<T>(World w, string name, Vector3 position, Transform? parent = null) where T : SnakeBase, new()
    {
        var root = new GameObject(w, name, parent);
        root.Transform.Position = position;

        var main = new GameObject(w, "main", root.Transform);
        var heads = new MeshRenderer[3];
        for (int v = 0; v < 3; v++)
        {
            var look = BuildHeadLook(w, main.Transform, v);
            look.SetActive(v == 0);
            heads[v] = look.GetComponent<MeshRenderer>()!;
        }

        var trigger = new GameObject(w, "HeadTrigger", root.Transform) { Tag = "Head" };
        var headColl = trigger.AddComponent<SphereCollider>();
        headColl.Radius = 0.7f;
        headColl.DetectsContacts = true;
        var head = trigger.AddComponent<SnakeHead>();

        // The path anchor: the neck, where the chain trails from.
        var anchor = new GameObject(w, "BodyPool", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        var pool = anchor.AddComponent<ObjectPool>();
        pool.Template = Segment;

        var hits = new GameObject(w, "HitPool", root.Transform);
        var hitPool = hits.AddComponent<ObjectPool>();
        hitPool.Template = HitMarker;

        var crown = new GameObject(w, "crownPos", root.Transform);
        crown.Transform.LocalPosition = new Vector3(0, 1.1f, 0);

        var labelGo = new GameObject(w, "LevelLabel", root.Transform);
        labelGo.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        var label = labelGo.AddComponent<TextLabel3D>();
        label.Size = 0.9f;
        var labelTween = labelGo.AddComponent<TweenAnimation>();
        labelTween.Id = "0";
        labelTween.Kind = TweenAnimationKind.PunchScale;
        labelTween.EndValue = new Vector3(0.5f);
        labelTween.Duration = 0.3f;
        labelTween.AutoPlay = false;
        labelTween.AutoKill = false;

        var snake = root.AddComponent<T>();
        snake.main = main;
        snake.heads = heads;
        snake.currentHead = heads[0].Transform;
        snake.tailInst = Tail;
        snake.bodyPartPool = pool;
        snake.hitPartPool = hitPool;
        snake.crownPos = crown.Transform;
        snake._levelTMP = label;
        snake._levelTMPDo = labelTween;
        snake.snakeHead = head;
        head.snakle = snake;
        return snake;
    }

    private static GameObject BuildHeadLook(World w, Transform parent, int variant)
    {
        var sphere = MeshFactory.Sphere();
        var scale = variant switch { 0 => new Vector3(1.25f, 0.95f, 1.45f), 1 => new Vector3(1.35f, 1f, 1.6f), _ => new Vector3(1.45f, 1.05f, 1.7f) };
        var look = Models.Part(w, "Head" + variant, parent, sphere, null, Vector3.Zero, scale);
        Models.AddOutline(look);
        // Eyes sit on a unit-sized frame so they don't stretch with the head shape.
        var eyes = new GameObject(w, "EyeFrame", look.Transform);
        eyes.Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * 1.2f;
        Models.Eyes(w, eyes.Transform);
        if (variant >= 1)
        {
            // Bigger tiers grow horns.
            var horn = Models.Mat("Horn", new Color(0.98f, 0.85f, 0.35f));
            foreach (var side in new[] { -1f, 1f })
                Models.Part(w, "Horn", look.Transform, MeshFactory.Cone(), horn, new Vector3(side * 0.28f, 0.45f, -0.1f), new Vector3(0.18f, 0.35f, 0.18f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.4f));
        }
        if (variant == 2)
        {
            var spike = Models.Mat("Spike", new Color(0.95f, 0.3f, 0.3f));
            Models.Part(w, "Crest", look.Transform, MeshFactory.Cone(), spike, new Vector3(0, 0.5f, -0.3f), new Vector3(0.15f, 0.3f, 0.3f));
        }
        return look;
    }

    private static GameObject BuildSegment(World w, string name, bool tail)
    {
        var root = new GameObject(w, name) { Tag = "Body" };
        var coll = root.AddComponent<SphereCollider>();
        coll.Radius = 0.5f;

        var visual = new GameObject(w, "Visual", root.Transform);
        var bounce = visual.AddComponent<TweenAnimation>();
        bounce.Id = "0";
        bounce.Kind = TweenAnimationKind.PunchScale;
        bounce.EndValue = new Vector3(0.35f);
        bounce.Duration = 0.25f;
        bounce.AutoPlay = false;
        bounce.AutoKill = false;

        var bodies = new MeshRenderer[3];
        var outlines = new Outline[3];
        for (int v = 0; v < 3; v++)
        {
            GameObject look;
            if (tail)
            {
                // A tapering tip pointing backwards.
                look = Models.Part(w, "Body" + v, visual.Transform, MeshFactory.Cone(), null, new Vector3(0, 0, -0.1f), new Vector3(0.85f, 1.1f, 0.85f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
            }
            else
            {
                look = Models.Part(w, "Body" + v, visual.Transform, MeshFactory.Sphere(), null, Vector3.Zero, new Vector3(1.15f, 1f, 1.15f));
                if (v >= 1)
                {
                    var fin = Models.Mat(v == 1 ? "FinGold" : "FinRed", v == 1 ? new Color(0.98f, 0.85f, 0.35f) : new Color(0.95f, 0.3f, 0.3f));
                    Models.Part(w, "Fin", look.Transform, MeshFactory.Cone(), fin, new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.35f, 0.35f));
                }
            }
            outlines[v] = Models.AddOutline(look);
            look.SetActive(v == 0);
            bodies[v] = look.GetComponent<MeshRenderer>()!;
        }

        var seg = root.AddComponent<SnakeBody>();
        seg.coll = coll;
        seg.anim = bounce;
        seg.bodies = bodies;
        seg.outline = outlines;
        return root;
    }

    private static GameObject BuildHitMarker(World w)
    {
        var root = new GameObject(w, "HitMarker");
        var ring = Models.Part(w, "Ring", root.Transform, MeshFactory.Torus(), Models.Mat("HitRing", new Color(1f, 0.25f, 0.2f), unlit: true), new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1f, 2.2f));
        var pulse = ring.AddComponent<TweenAnimation>();
        pulse.Kind = TweenAnimationKind.PunchScale;
        pulse.EndValue = new Vector3(0.6f);
        pulse.Duration = 0.4f;
        pulse.AutoPlay = true;
        return root;
    }
}
