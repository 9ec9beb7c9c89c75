/*
 * Tests the life of arena items: random points on a surface, the timed placing of a pool, the
 * flight into a head, the return to a field or skin pool, and the sounds and marks that go with
 * it, plus a few small scene components. Each test makes its own harness, and the singletons are
 * read only after a first step. Limits are mostly counted in frames, 60 to the second, so they can
 * be checked on the exact frame. Tests of sounds and spilled feed call QuietArena first and work
 * at FarAway.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

public class FeedFieldTests
{
    private const int FlightFrames = 12; // 0.2 s
    /// <summary>
    /// The extra hundredth is slack for float rounding at the floor's edge.
    /// </summary>
    private const float Half = global::CoilRush.Game.Arena.HalfSize + 0.01f;

    // ---- helpers: a field of our own far outside the arena, so no snake's mouth reaches it ----

    private static readonly Vector3 FarAway = new(500f, 0f, 500f);

    /// <summary>
    /// A 20 by 20 grid that is moved, turned and scaled only through its transform, so world points
    /// can be read back into the grid's own -10..10 space.
    /// </summary>
    private static GameObject Surface(GameHarness g, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = new GameObject(g.World, "TestSurface");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Grid(10, 10, 20f, 20f);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEulerDegrees(euler);
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Gives the surface a field over items of its own. The pool is set before the next step, in
    /// which the field starts. Hidden items let a test count placings by ActiveSelf; with hidden
    /// false they are out from the beginning and can be caught at once.
    /// </summary>
    private static FindRandomPoint Field(GameHarness g, GameObject surface, int items, bool hidden = true)
    {
        var parent = new GameObject(g.World, "TestItems");
        var list = new GameItem[items];
        for (int i = 0; i < items; i++)
        {
            list[i] = ItemModels.BuildFeed(g.World, parent.Transform, i);
            list[i].Transform.Position = surface.Transform.Position;
            if (hidden) list[i].GameObject.SetActive(false);
        }
        var field = surface.AddComponent<FindRandomPoint>();
        field.feedPool = list;
        return field;
    }

    /// <summary>A world point in the surface's grid space, where the quad spans -10..10 in x and z.</summary>
    private static Vector3 Local(GameObject surface, Vector3 world) => surface.Transform.InverseTransformPoint(world);

    /// <summary>
    /// Undoing the transform first lets one set of bounds serve any position, turn and scale. The
    /// height check finds points off the plane, the other two find points past an edge.
    /// </summary>
    private static void AssertOnSurface(GameObject surface, Vector3 world)
    {
        var p = Local(surface, world);
        Assert.InRange(p.Y, -1e-3f, 1e-3f);
        Assert.InRange(p.X, -10.001f, 10.001f);
        Assert.InRange(p.Z, -10.001f, 10.001f);
    }

    /// <summary>
    /// Lends a test an eater that is not the player. It needs a stepped world with at least one
    /// rival; the assert makes an empty list fail here rather than at the index.
    /// </summary>
    private static SnakeHead RivalHead()
    {
        var rivals = GameplayManager.instance!.bossFightManager!.enemySnake;
        Assert.NotEmpty(rivals);
        return rivals[0].snakeHead!;
    }

    /// <summary>Hides the arena's own items, so only the items a test drives can be eaten.</summary>
    private static void QuietArena(GameHarness g)
    {
        g.Step();
        GameplayManager.instance!.gameItemParent!.SetActive(false);
        g.Seconds(1); // any feed sound of the first frames has run out
        // The sound tests need the gate open at the start, or their first catch would be silent.
        Assert.False(GameManager.instance!.delayInFeedAudio);
    }

    /// <summary>
    /// Takes feed from the skin's pool and records in bodyPart the pool it is to go back to; rand
    /// stays null. SetMaterial also starts the fresh window, so eatInTime is true when this
    /// returns.
    /// </summary>
    private static GameItem Spill(int skin, Vector3 at)
    {
        var pool = GameplayManager.instance!.bodyFeed[skin];
        var item = pool.Spawn<GameItem>(at, Quaternion.Identity)!;
        item.bodyPart = pool;
        item.SetMaterial(skin);
        return item;
    }

    // ---- random point ----

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(37f, 2f, -15f, 0f, 45f, 0f, 2f, 1f, 0.5f)]
    [InlineData(-80f, 10f, 30f, 30f, 120f, -20f, 0.7f, 3f, 1.6f)]
    public void RandomPointsLieOnTheMovedSurfaceAndCoverItEvenly(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
    {
        using var g = new GameHarness();
        var surface = Surface(g, FarAway, Vector3.Zero, Vector3.One);
        // An empty pool leaves nothing to place, so the points come only from the calls below.
        var field = Field(g, surface, 0);
        g.Step(2);
        // The field follows its surface after it has started.
        surface.Transform.Position = FarAway + new Vector3(px, py, pz);
        surface.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(rx, ry, rz));
        surface.Transform.LocalScale = new Vector3(sx, sy, sz);
        g.Step();

        const int n = 4000;
        // Each of the 16 cells should get about 250 points. Chance moves a cell by about 15 and a
        // half of the quad by about 32, so the margins of 100 and 200 fail only for a really
        // uneven spread.
        var cells = new int[4, 4];
        int nearSide = 0;
        for (int i = 0; i < n; i++)
        {
            field.CalculateRandomPoint();
            AssertOnSurface(surface, field.RandomPoint);
            var p = Local(surface, field.RandomPoint);
            // Maps -10..10 to cells 0..3: -10 gives 0, 4.9 gives 2, and exactly 10 gives 4, which
            // the clamp brings back to 3.
            cells[Math.Clamp((int)((p.X + 10f) / 5f), 0, 3), Math.Clamp((int)((p.Z + 10f) / 5f), 0, 3)]++;
            // The line x + z = 0 is the diagonal that cuts the quad into two equal triangles.
            if (p.X + p.Z < 0f) nearSide++;
        }
        // Both triangles of the quad take half the points, and no part of the quad is left out.
        Assert.InRange(nearSide, n / 2 - 200, n / 2 + 200);
        foreach (var c in cells) Assert.InRange(c, n / 16 - 100, n / 16 + 100);
    }

    // ---- placing ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFieldOf30PlacesItsItemsOneEveryTenthOfASecondWithin3Seconds(bool scaleWithPlayer)
    {
        using var g = new GameHarness();
        g.Step();
        if (scaleWithPlayer)
        {
            g.Player.upgradeLevel(60); // the 51-149 tier
            g.Player.checkHeadBody();
        }
        var surface = Surface(g, FarAway, new Vector3(0, 30f, 0), new Vector3(2f, 1f, 2f));
        var field = Field(g, surface, 30);
        field.scaleWithPlayer = scaleWithPlayer;
        int Placed() => field.feedPool.Count(i => i.GameObject.ActiveSelf);

        g.Step(); // Start
        Assert.Equal(0, Placed());
        g.Step(); // one frame later, the first item
        Assert.Equal(1, Placed());
        // One item comes every 6 frames: the count must hold for 5 and rise on the sixth, so an
        // early and a late placing both fail. The 29 gaps take 174 frames, or 2.9 s, which leaves
        // room for only a few start frames below 3 s.
        for (int k = 2; k <= 30; k++)
        {
            g.Step(5);
            Assert.Equal(k - 1, Placed());
            g.Step();
            Assert.Equal(k, Placed());
        }
        Assert.True(g.World.Time < 3.0);
        g.Seconds(1);
        Assert.Equal(30, Placed());

        var positions = new HashSet<Vector3>();
        foreach (var item in field.feedPool)
        {
            Assert.Same(field, item.rand);
            AssertOnSurface(surface, item.Transform.Position);
            positions.Add(item.Transform.Position);
            // The scale is the same on the three axes: exactly 1.5 for this player level when
            // scaleWithPlayer is set, otherwise anywhere from 0.8 to 1.5.
            var s = item.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            if (scaleWithPlayer) Assert.Equal(1.5f, s.X);
            else Assert.InRange(s.X, 0.8f, 1.5f);
        }
        // The set drops repeats, so 30 entries mean that no two items share a point.
        Assert.Equal(30, positions.Count);
    }

    [Fact]
    public void TheArenaFloorIsStockedWithFeedAndEveryPowerUp()
    {
        using var g = new GameHarness();
        g.Step();
        var floor = GameplayManager.instance!.gameItemParent!.Transform.Parent!.Find("Floor")!.GameObject;
        // The floor may hold several fields. Their pools are joined and must not share an item, or
        // two fields would both place it.
        var fields = new List<FindRandomPoint>();
        floor.GetComponents(fields);
        var items = fields.SelectMany(f => f.feedPool).ToList();
        Assert.True(items.Count >= 300);
        Assert.Equal(items.Count, items.Distinct().Count());
        foreach (var kind in new[] { EGameItemType.Feed, EGameItemType.Speed, EGameItemType.Invincible, EGameItemType.Magnet })
            Assert.Contains(items, i => i.eItemType == kind);
        foreach (var item in items)
        {
            Assert.Equal("Feed", item.GameObject.Tag);
            Assert.Same(item.GameObject.GetComponent<SphereCollider>(), item._collider);
            Assert.Same(GameplayManager.instance.gameItemParent.Transform, item.Transform.Parent);
            Assert.NotNull(item.rand);
            if (item.isFlying || !item.GameObject.ActiveSelf) continue; // caught by a mouth at the start
            var fieldSurface = item.rand!.GameObject;
            // The bounds here are the arena's half size in the field's own space, not the 10 units
            // of the test grid.
            var p = Local(fieldSurface, item.Transform.Position);
            Assert.InRange(p.Y, -1e-3f, 1e-3f);
            Assert.InRange(MathF.Abs(p.X), 0f, Half);
            Assert.InRange(MathF.Abs(p.Z), 0f, Half);
        }
    }

    // ---- eating: flight, respawn, pools ----

    [Fact]
    public void AnEatenArenaItemFliesIntoTheHeadThenComesBackAtAFreshPoint()
    {
        using var g = new GameHarness();
        g.Step();
        var floor = GameplayManager.instance!.gameItemParent!.Transform.Parent!.Find("Floor")!.GameObject;
        var field = floor.GetComponent<FindRandomPoint>()!;
        g.Seconds(1 + field.feedPool.Length * 0.1); // the first placing pass is over
        var head = g.Player.snakeHead!;
        var headAt = head.Transform.Position;
        // The farthest feed gives a long flight and keeps away from the player's mouth, so the
        // catch comes from OnGet.
        var item = field.feedPool.Where(i => i.eItemType == EGameItemType.Feed)
            .OrderByDescending(i => Vector3.Distance(i.Transform.Position, headAt)).First();

        // The second round shows that a returned item can be caught again. headAt is reused, so
        // the head must stay still throughout.
        for (int round = 0; round < 2; round++)
        {
            var from = item.Transform.Position;
            item.OnGet(head);
            Assert.False(item._collider!.Enabled);
            item.OnGet(RivalHead()); // a second mouth cannot take it in flight
            // Stops one frame short of landing. At an even pace, 11 of 12 frames is 0.917 of the
            // way, inside the range below.
            g.Step(FlightFrames - 1);
            Assert.True(item.GameObject.ActiveSelf);
            var flown = Vector3.Distance(from, item.Transform.Position) / Vector3.Distance(from, headAt);
            Assert.InRange(flown, 0.9f, 0.9999f);
            g.Step();
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(headAt, item.Transform.Position);
            // On landing the item is hidden and queued in eatFeed; one frame later the field has
            // emptied the queue and put the item out at a new point.
            Assert.Equal(new[] { item }, field.eatFeed);
            g.Step();
            Assert.Empty(field.eatFeed);
            Assert.True(item.GameObject.ActiveSelf);
            Assert.True(item._collider.Enabled);
            Assert.Same(field, item.rand);
            Assert.NotEqual(headAt, item.Transform.Position);
            var p = Local(floor, item.Transform.Position);
            Assert.InRange(p.Y, -1e-3f, 1e-3f);
            Assert.InRange(MathF.Abs(p.X), 0f, Half);
            Assert.InRange(MathF.Abs(p.Z), 0f, Half);
        }
    }

    [Fact]
    public void SpilledFeedGoesBackToItsSkinsPoolAndCanBeSpilledAgain()
    {
        using var g = new GameHarness();
        QuietArena(g);
        var gp = GameplayManager.instance!;
        var skins = GameManager.instance!.playerData.playerProfile.Length;
        Assert.Equal(skins, gp.bodyFeed.Length);
        Assert.Equal(skins, gp.paintFeed.Length);

        var pool = gp.bodyFeed[skins - 1];
        // Read before the spawn, so the same number after the flight means that the item really
        // went back.
        var free = pool.CountFree;
        for (int round = 0; round < 2; round++)
        {
            var item = Spill(skins - 1, FarAway);
            Assert.Equal("Feed", item.GameObject.Tag);
            Assert.Equal(EGameItemType.Feed, item.eItemType);
            Assert.Null(item.rand);
            item.OnGet(g.Player.snakeHead!);
            g.Step(FlightFrames - 1);
            Assert.True(pool.IsSpawned(item.GameObject));
            g.Step();
            Assert.False(pool.IsSpawned(item.GameObject));
            Assert.False(item.GameObject.ActiveSelf);
            Assert.True(item._collider!.Enabled);
            Assert.Equal(free, pool.CountFree);
            // Longer than the half-second sound gate that the player's catch has closed.
            g.Seconds(0.6);
        }
    }

    // ---- the feed-sound gate ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayerHearsAtMostOneFeedSoundPerHalfSecond(bool spilled)
    {
        using var g = new GameHarness();
        QuietArena(g);
        var audio = AudioManager.instance!;
        var sound = spilled ? audio.bodyFeed! : audio.normalFeed!;
        var other = spilled ? audio.normalFeed! : audio.bodyFeed!;
        var field = spilled ? null : Field(g, Surface(g, FarAway, Vector3.Zero, Vector3.One), 4, hidden: false);
        g.Step(2);
        // Spilled feed is made new on each call, whatever i is. Field feed is picked from the
        // pool, so each catch needs a different index.
        GameItem Item(int i) => spilled ? Spill(0, FarAway) : field!.feedPool[i];
        var head = g.Player.snakeHead!;
        var before = sound.PlayCount;
        var otherBefore = other.PlayCount;

        // The second catch lands 0.1 s after the first sound; the third after the gate has reopened 0.5 s after it.
        Item(0).OnGet(head);
        // Counting from the first catch, its sound comes on landing, at frame 12. The second item,
        // caught at frame 6, lands at 18 in silence. The gate is still closed at 41 and opens at
        // 42, 30 frames after the sound; the third item then lands at 54 and is heard.
        g.Step(6);
        Item(1).OnGet(head);
        g.Step(FlightFrames - 6);
        Assert.Equal(before + 1, sound.PlayCount);
        Assert.True(GameManager.instance!.delayInFeedAudio);
        g.Step(6);
        Assert.Equal(before + 1, sound.PlayCount);
        g.Step(29 - 6);
        Assert.True(GameManager.instance.delayInFeedAudio);
        g.Step();
        Assert.False(GameManager.instance.delayInFeedAudio);
        Item(2).OnGet(head);
        g.Step(FlightFrames);
        Assert.Equal(before + 2, sound.PlayCount);
        // The other source must stay silent: spilled feed and field feed each have their own
        // sound.
        Assert.Equal(otherBefore, other.PlayCount);
    }

    [Fact]
    public void RivalsAndPowerUpsPlayNoFeedSound()
    {
        using var g = new GameHarness();
        QuietArena(g);
        var audio = AudioManager.instance!;
        var surface = Surface(g, FarAway, Vector3.Zero, Vector3.One);
        var field = Field(g, surface, 1, hidden: false);
        var speed = ItemModels.BuildPowerUp(g.World, surface.Transform, EGameItemType.Speed);
        // The power-up is not in the field's pool; rand alone ties it to the field that takes it
        // back.
        speed.rand = field;
        g.Step(2);
        var normal = audio.normalFeed!.PlayCount;
        var body = audio.bodyFeed!.PlayCount;

        field.feedPool[0].OnGet(RivalHead());
        Spill(0, FarAway).OnGet(RivalHead());
        speed.OnGet(g.Player.snakeHead!);
        // The frame after landing gives the field a chance to take back what was eaten.
        g.Step(FlightFrames + 1);

        Assert.Equal(normal, audio.normalFeed.PlayCount);
        Assert.Equal(body, audio.bodyFeed.PlayCount);
        Assert.False(GameManager.instance!.delayInFeedAudio);
        Assert.True(speed._collider!.Enabled);
        Assert.True(field.eatFeed.Contains(speed) || speed.GameObject.ActiveSelf); // back with its field
    }

    [Fact]
    public void AGemTurnsAtItsSpeedWhileOut_AndRestsWhilePutAway()
    {
        using var g = new GameHarness();
        QuietArena(g);
        var surface = Surface(g, FarAway, Vector3.Zero, Vector3.One);
        var item = ItemModels.BuildFeed(g.World, surface.Transform, 0, spin: 90f);
        var gem = item.Transform.Find("Gem")!;
        // Heading in degrees, from the forward vector. Atan2 jumps at 180, so the sums below need
        // start + 90 to stay under it.
        float Yaw() => MathF.Atan2(gem.Forward.X, gem.Forward.Z) * MathUtil.Rad2Deg;
        g.Step(1);
        var start = Yaw();

        g.Step(60);
        Assert.Equal(start + 90f, Yaw(), 0.1f);

        // A hidden gem must neither turn nor catch up when shown again: the yaw is read before
        // another step runs.
        item.GameObject.SetActive(false);
        g.Step(60);
        item.GameObject.SetActive(true);
        Assert.Equal(start + 90f, Yaw(), 0.1f);

        // A changed speed takes effect while running, and a negative one turns the gem back: 90 -
        // 30 = 60 after one second.
        gem.GameObject.GetComponent<Rotate>()!.speed = -30f;
        g.Step(60);
        Assert.Equal(start + 60f, Yaw(), 0.1f);
    }

    // ---- fresh window and eater block ----

    [Theory]
    [InlineData("fresh", 15, 0)]   // 0.25 s
    [InlineData("block", 30, 0)]   // 0.5 s
    [InlineData("fresh", 15 + 9, 9)] // marked again 0.15 s later: the window runs from the second mark
    [InlineData("block", 30 + 18, 18)]
    public void SpilledFeedIsFreshForAQuarterSecondAndBlockedForItsCutterHalfASecond(string which, int closesAfter, int markAgainAt)
    {
        using var g = new GameHarness();
        QuietArena(g);
        var head = g.Player.snakeHead!;
        var item = Spill(3, FarAway);
        bool Open() => which == "fresh" ? item.eatInTime : item.currentCutFeedHead == head;
        // Marking again restarts the window under test: SetMaterial the fresh one, OnGenerate the
        // block.
        void Mark() { if (which == "fresh") item.SetMaterial(3); else item.OnGenerate(head); }
        if (which == "block") item.OnGenerate(head);

        Assert.True(Open());
        Assert.Equal(3, item.paintVal);
        // The window must be open after each frame but the last. In the row 15 + 9, the mark made
        // after frame 9 moves the end from frame 15 to 24. A markAgainAt of 0 matches no frame,
        // since f starts at 1.
        for (int f = 1; f < closesAfter; f++)
        {
            g.Step();
            if (f == markAgainAt) Mark();
            Assert.True(Open(), $"closed early at frame {f}");
        }
        g.Step();
        Assert.False(Open());
    }

    // ---- small scene components ----

    [Fact]
    public void APrefabSpawnerMakesACopyEverySecondAndEachLivesTenSeconds()
    {
        using var g = new GameHarness();
        g.Step();
        var template = new Prefab("Spark", w => new GameObject(w, "Spark"));
        // Created inactive so that the prefab is set before the spawner is switched on, which
        // makes the first copy at once.
        var spawnerGo = new GameObject(g.World, "Spawner", active: false);
        spawnerGo.Transform.Position = FarAway;
        var spawner = spawnerGo.AddComponent<PrefabSpawner>();
        spawner.prefab = template;
        List<GameObject> Sparks() => g.World.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Spark" && !o.IsDestroyed).ToList();

        spawnerGo.SetActive(true);
        Assert.Single(Sparks());
        // The extra half second keeps the count away from the moments when copies are made and
        // removed.
        g.Seconds(10.5);
        var alive = Sparks();
        Assert.Equal(10, alive.Count); // made at 0..10 s, the first gone at 10 s
        foreach (var s in alive)
        {
            // Copies appear unrotated within one unit of the spawner in x and y, at its own z.
            var d = s.Transform.Position - FarAway;
            Assert.Equal(0f, d.Z);
            Assert.True(d.X * d.X + d.Y * d.Y <= 1f);
            Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
        }
        spawnerGo.SetActive(false);
        // Switched off, the spawner makes no more copies, and ten seconds outlast the youngest
        // one.
        g.Seconds(10);
        Assert.Empty(Sparks());
    }

    [Fact]
    public void AFacingObjectTakesTheMainCameraWhenItHasNoneAndTurnsFromTheNextTick()
    {
        using var g = new GameHarness();
        g.Step();
        var go = new GameObject(g.World, "Label");
        go.Transform.Position = new Vector3(5f, 0f, 5f);
        var face = go.AddComponent<alwaysFaceCamera>();
        // The first tick only finds the camera and the turn waits for the second, hence the check
        // for an unturned object in between.
        g.Step();
        var cam = g.World.Render.MainCamera!;
        Assert.Same(cam, face.mainCam);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
        g.Step();
        var toCam = Vector3.Normalize(cam.Transform.Position - go.Transform.Position);
        // Both vectors have unit length, so a dot product above 0.999 means less than about 2.6
        // degrees off the camera.
        Assert.True(Vector3.Dot(go.Transform.Forward, toCam) > 0.999f);
    }
}
