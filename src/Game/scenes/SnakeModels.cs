/*
 * Assembles snakes and their pooled pieces in code from generated meshes. BuildSnake makes the
 * root and its children first, adds the snake component last and then hands it the parts, while
 * its two pools are given the Segment and HitMarker prefabs as templates. Heads and segments both
 * keep three looks in arrays with only index 0 switched on, so one tier index picks matching looks
 * on either. Effects are built switched off, and the animations are marked Prebuild so that the
 * pool warm-up can prepare them before play.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The snake templates: head with three looks (one per size tier), ordinary segment and tail,
/// each segment with three matching looks, the level label and the hit marker.
/// </summary>
public static class SnakeModels
{
    /// <summary>
    /// These prefabs are shared by all snakes. Segments and markers reach a snake through its
    /// pools, the tail directly through tailInst.
    /// </summary>
    public static readonly Prefab Segment = new("SnakeBody", w => BuildSegment(w, "SnakeBody", tail: false));
    public static readonly Prefab Tail = new("SnakeTail", w => BuildSegment(w, "SnakeTail", tail: true));
    public static readonly Prefab HitMarker = new("HitMarker", BuildHitMarker);

    /// <summary>Builds a snake root with its head looks, trigger, pools, label and crown point.</summary>
    public static T BuildSnake<T>(World w, string name, Vector3 position, Transform? parent = null) where T : SnakeBase, new()
    {
        var root = new GameObject(w, name, parent);
        root.Transform.Position = position;

        // Holds only what is seen of the head; the trigger, mouth, pools and effects hang on the
        // root, so hiding this object leaves them as they are.
        var main = new GameObject(w, "main", root.Transform);
        var heads = new MeshRenderer[3];
        for (int v = 0; v < 3; v++)
        {
            var look = BuildHeadLook(w, main.Transform, v);
            // Only the smallest tier starts visible, which has to agree with currentHead being set
            // to heads[0] below.
            look.SetActive(v == 0);
            heads[v] = look.GetComponent<MeshRenderer>()!;
        }

        var trigger = new GameObject(w, "HeadTrigger", root.Transform) { Tag = "Head" };
        var headColl = trigger.AddComponent<SphereCollider>();
        headColl.Radius = 0.7f;
        headColl.DetectsContacts = true;
        var head = trigger.AddComponent<SnakeHead>();

        // The mouth catches items; it is not tagged, so heads ignore it.
        var mouthGo = new GameObject(w, "Mouth", root.Transform);
        // Forward is +z, so the mouth reaches out ahead of the head, while the neck anchor and the
        // boost trail have negative z and lie behind.
        mouthGo.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        var mouthColl = mouthGo.AddComponent<SphereCollider>();
        mouthColl.Radius = SnakeMouthManager.DEFAULT_MOUTH_SIZE;
        mouthColl.DetectsContacts = true;
        mouthColl.MeetsTag = "Feed"; // all it eats
        var mouth = mouthGo.AddComponent<SnakeMouthManager>();
        mouth._collider = mouthColl;
        head._mouth = mouth;

        head._boostFX = BuildBoostTrail(w, root.Transform);
        head._magnetFX = BuildMagnetAura(w, root.Transform);
        var animator = root.AddComponent<HeadAnimator>();
        head._animator = animator;

        // The path anchor: the neck, where the chain trails from.
        var anchor = new GameObject(w, "BodyPool", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        var pool = anchor.AddComponent<ObjectPool>();
        pool.Template = Segment;

        // Markers get a pool and object of their own, so their count can be limited without
        // touching the segments.
        var hits = new GameObject(w, "HitPool", root.Transform);
        var hitPool = hits.AddComponent<ObjectPool>();
        hitPool.Template = HitMarker;

        var crown = new GameObject(w, "crownPos", root.Transform);
        crown.Transform.LocalPosition = new Vector3(0, 1.1f, 0);

        // Under "main", so a dead snake's label goes with its head.
        var labelGo = new GameObject(w, "LevelLabel", main.Transform);
        labelGo.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        var label = labelGo.AddComponent<TextLabel3D>();
        label.Size = 0.9f;
        var labelTween = labelGo.AddComponent<TweenAnimation>();
        labelTween.Id = "0";
        labelTween.Kind = TweenAnimationKind.PunchScale;
        labelTween.EndValue = new Vector3(0.5f);
        labelTween.Duration = 0.3f;
        // Played on demand and kept when finished, so the same tween can run again at the next
        // level; the warm-up builds it in advance.
        labelTween.AutoPlay = false;
        labelTween.AutoKill = false;
        labelTween.Prebuild = true;

        // The snake gets its parts by the plain assignments below, so a part added above also
        // needs its line here.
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
        // The colliders, head and animator were made before the snake component existed, so their
        // links back to it can only be set now.
        headColl.Group = snake;
        mouthColl.Group = snake;
        head.snakle = snake;
        animator.snake = snake;
        return snake;
    }

    private static GameObject BuildHeadLook(World w, Transform parent, int variant)
    {
        var sphere = MeshFactory.Sphere();
        // The looks grow from tier to tier, each flattened in height and longest along z, the
        // direction of travel. The last arm serves variant 2.
        var scale = variant switch { 0 => new Vector3(1.25f, 0.95f, 1.45f), 1 => new Vector3(1.35f, 1f, 1.6f), _ => new Vector3(1.45f, 1.05f, 1.7f) };
        // Made without a material, whereas horns and crest bring their own. Only this part's
        // renderer ends up in the snake's heads array.
        var look = Models.Part(w, "Head" + variant, parent, sphere, null, Vector3.Zero, scale);
        Models.AddOutline(look);
        // Eyes sit on a unit-sized frame so they don't stretch with the head shape.
        var eyes = new GameObject(w, "EyeFrame", look.Transform);
        // Dividing by the parent's scale cancels it: for variant 0 the x scale is 1.2 / 1.25 =
        // 0.96, and 0.96 * 1.25 gives 1.2 again. The eyes are thus equally large on all three
        // heads.
        eyes.Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * 1.2f;
        Models.Eyes(w, eyes.Transform);
        // Ornaments add up: variant 0 has none, variant 1 has horns, and variant 2 has horns and
        // the crest.
        if (variant >= 1)
        {
            // Bigger tiers grow horns.
            var horn = Models.Mat("Horn", new Color(0.98f, 0.85f, 0.35f));
            // The side mirrors both position and tilt. For the right horn the angle is -0.4 rad,
            // about 23 degrees, which leans the tip outwards. Offsets are in the head's scaled
            // space, so horns grow with the tier.
            foreach (var side in new[] { -1f, 1f })
                Models.Part(w, "Horn", look.Transform, MeshFactory.Cone(), horn, new Vector3(side * 0.28f, 0.45f, -0.1f), new Vector3(0.18f, 0.35f, 0.18f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.4f));
        }
        if (variant == 2)
        {
            var spike = Models.Mat("Spike", new Color(0.95f, 0.3f, 0.3f));
            Models.Part(w, "Crest", look.Transform, MeshFactory.Cone(), spike, new Vector3(0, 0.5f, -0.3f), new Vector3(0.15f, 0.3f, 0.3f));
        }
        // The "eat" state: the head widens and flattens for a moment, like a gulp.
        var gulp = look.AddComponent<TweenAnimation>();
        // Each look carries its own gulp under the same id, so eating can be animated whichever
        // tier is showing.
        gulp.Id = HeadAnimator.EatAnimation;
        gulp.Kind = TweenAnimationKind.PunchScale;
        gulp.EndValue = new Vector3(0.35f, -0.2f, 0.2f);
        gulp.Duration = 0.25f;
        gulp.Vibrato = 2;
        gulp.AutoPlay = false;
        gulp.AutoKill = false;
        gulp.Prebuild = true;
        return look;
    }

    /// <summary>The speed trail: a stream of glowing sparks left behind the head while the boost runs.</summary>
    private static GameObject BuildBoostTrail(World w, Transform root)
    {
        var go = new GameObject(w, "BoostFX", root);
        go.Transform.LocalPosition = new Vector3(0, 0.1f, -0.9f);
        var fx = go.AddComponent<ParticleEffect>();
        // At 70 sparks a second living 0.45 s about 32 are alive at once, plus the burst of 6, so
        // 96 leaves ample room. Raising the rate or lifetime eats into that.
        fx.Capacity = 96;
        fx.BurstCount = 6;
        fx.EmissionRate = 70f;
        fx.Speed = 0.8f;
        fx.Lifetime = 0.45f;
        fx.StartSize = 0.45f;
        fx.EndSize = 0.05f;
        fx.SpawnRadius = 0.35f;
        fx.StartColor = new Color(1f, 0.85f, 0.3f, 0.95f);
        // Zero alpha at the end lets sparks fade out rather than vanish; the shrinking size helps.
        fx.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        fx.Shape = MeshFactory.Sphere(6, 4);
        go.SetActive(false);
        return go;
    }

    /// <summary>The magnet aura: a spinning blue ring round the head with a faint halo of rising sparks.</summary>
    private static GameObject BuildMagnetAura(World w, Transform root)
    {
        var go = new GameObject(w, "MagnetFX", root);
        var ringMat = Models.Mat("MagnetRing", new Color(0.35f, 0.75f, 1f), unlit: true, emission: 0.8f);
        var ring = Models.Part(w, "Ring", go.Transform, MeshFactory.Torus(0.08f, 16, 4), ringMat, new Vector3(0, 0.15f, 0), new Vector3(3.2f, 1f, 3.2f));
        var spin = ring.AddComponent<TweenAnimation>();
        spin.Kind = TweenAnimationKind.Rotate;
        // A full relative turn ends in the pose it started from, and the linear ease keeps the
        // speed even, so the endless loop shows no seam.
        spin.Relative = true;
        spin.EndValue = new Vector3(0, 360f, 0);
        spin.Duration = 1.2f;
        spin.Ease = Ease.Linear;
        spin.Loops = -1;
        spin.Prebuild = true; // the aura is built switched off: the warm-up builds it ahead
        var pulse = Models.Part(w, "Pulse", go.Transform, MeshFactory.Torus(0.05f, 16, 4), ringMat, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 1f, 2.2f));
        var beat = pulse.AddComponent<TweenAnimation>();
        beat.Kind = TweenAnimationKind.Scale;
        // Grows from 2.2 to twice the width in 0.6 s and shrinks back in the next 0.6 s because of
        // the yoyo loop. One beat therefore takes 1.2 s, as long as a turn of the ring.
        beat.EndValue = new Vector3(4.4f, 1f, 4.4f);
        beat.Duration = 0.6f;
        beat.Loops = -1;
        beat.LoopType = LoopType.Yoyo;
        beat.Prebuild = true;
        var sparks = go.AddComponent<ParticleEffect>();
        // No burst, so the halo builds up gradually to about 13 sparks (18 a second for 0.7 s).
        sparks.BurstCount = 0;
        sparks.EmissionRate = 18f;
        sparks.SpawnRadius = 1.6f;
        sparks.Speed = 1.2f;
        sparks.Lifetime = 0.7f;
        sparks.StartSize = 0.2f;
        sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(0.5f, 0.85f, 1f, 0.9f);
        sparks.EndColor = new Color(0.5f, 0.85f, 1f, 0f);
        sparks.Shape = MeshFactory.Sphere(6, 4);
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildSegment(World w, string name, bool tail)
    {
        var root = new GameObject(w, name) { Tag = "Body" };
        // The collider sits on the root and the bounce on the "Visual" child, so a bouncing
        // segment looks bigger without its contact size changing.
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
        bounce.Prebuild = true;

        // Both arrays are indexed by tier, in the same order as the head looks.
        var bodies = new MeshRenderer[3];
        var outlines = new Outline[3];
        for (int v = 0; v < 3; v++)
        {
            GameObject look;
            // The cone points up before it is turned by -90 degrees about x, so its y scale of 1.1
            // becomes the tail's length along z. Tails get no fins at any tier.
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
                    // The two colours equal those of the horns and the crest, so a body matches
                    // its head; change them in both places.
                    var fin = Models.Mat(v == 1 ? "FinGold" : "FinRed", v == 1 ? new Color(0.98f, 0.85f, 0.35f) : new Color(0.95f, 0.3f, 0.3f));
                    Models.Part(w, "Fin", look.Transform, MeshFactory.Cone(), fin, new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.35f, 0.35f));
                }
            }
            outlines[v] = Models.AddOutline(look);
            // Starts on the same tier as a new snake's head.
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
        // Unlike the label, bounce and gulp tweens, this one starts by itself, so a marker needs
        // no call to make it pulse.
        pulse.AutoPlay = true;
        // Markers are pooled and woken while the scene is built: their first spawn in play builds nothing.
        pulse.Prebuild = true;
        return root;
    }
}
