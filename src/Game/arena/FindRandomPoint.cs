using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A feed field on an arena surface (an 11 x 11 vertex grid mesh): scatters its items over the
/// surface when it starts and puts every eaten item back at a fresh random point, so the stock
/// never runs out. The surface may be moved, turned and scaled at any time.
/// </summary>
public sealed class FindRandomPoint : Behaviour
{
    public const int GridVertexCount = 121;

    public List<Vector3> VerticeList = new();
    public List<Vector3> Corners = new() { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };
    public List<Vector3> EdgeVectors = new() { Vector3.Zero, Vector3.Zero };
    public Vector3 RandomPoint;
    public GameItem[] feedPool = Array.Empty<GameItem>();
    public List<GameItem> eatFeed = new();
    public GameItem? feed;
    public bool scaleWithPlayer;

    // Perimeter order of the grid corners (vertices 0, 10, 120, 110): corners 0 and 2 are
    // opposite, so the triangles drawn from them share the diagonal 1-3 and tile the quad.
    private static readonly int[] s_cornerVertices = { 0, 10, 120, 110 };

    private bool _ready;
    private WaitForSeconds? _tenth;
    private WaitUntil? _untilEaten;

    /// <summary>True once the surface mesh has been read and the placing routine runs.</summary>
    public bool isReady => _ready;

    protected override void Start()
    {
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.VertexCount < GridVertexCount)
        {
            World.Log.Error($"FindRandomPoint on '{GameObject.Name}' needs an 11 x 11 vertex surface mesh; no items are placed");
            return;
        }
        VerticeList.Clear();
        VerticeList.AddRange(mesh.Vertices);
        // Arena items belong to this field from the start, even before their first placement.
        foreach (var item in feedPool)
            if (item != null) item.rand = this;
        _ready = true;
        CalculateCornerPoints();
        StartCoroutine(checkFeed());
    }

    protected override void Update()
    {
        if (_ready) CalculateCornerPoints();
    }

    /// <summary>Corners = world positions of the surface's corner vertices, from the current transform.</summary>
    public void CalculateCornerPoints()
    {
        if (VerticeList.Count < GridVertexCount) return;
        var m = Transform.WorldMatrix;
        for (int i = 0; i < 4; i++) Corners[i] = Vector3.Transform(VerticeList[s_cornerVertices[i]], m);
    }

    public void CalculateEdgeVectors(int corner)
    {
        EdgeVectors[0] = Corners[3] - Corners[corner];
        EdgeVectors[1] = Corners[1] - Corners[corner];
    }

    /// <summary>A uniform random point of the surface quad: one of its two triangles, then a point in it.</summary>
    public void CalculateRandomPoint()
    {
        var r = World.Rand;
        var corner = r.RangeInclusive(0, 1) == 1 ? 2 : 0;
        CalculateEdgeVectors(corner);
        var u = r.Range(0f, 1f);
        var v = r.Range(0f, 1f);
        if (u + v > 1f)
        {
            u = 1f - u;
            v = 1f - v;
        }
        RandomPoint = Corners[corner] + u * EdgeVectors[0] + v * EdgeVectors[1];
    }

    /// <summary>Hides an eaten item and queues it for respawning.</summary>
    public void despawnFeed(GameItem item)
    {
        if (item == null) return;
        item.GameObject.SetActive(false);
        if (!eatFeed.Contains(item)) eatFeed.Add(item);
    }

    /// <summary>Shows the item at a fresh random point of the surface, at its new size.</summary>
    public void placeFeed(GameItem item)
    {
        feed = item;
        item.GameObject.SetActive(true);
        CalculateRandomPoint();
        var t = item.Transform;
        t.Position = RandomPoint;
        item.rand = this;
        var player = GameplayManager.instance?.playerSnake;
        if (scaleWithPlayer && player != null) t.LocalScale = player.Transform.LocalScale;
        else
        {
            t.LocalScale = Vector3.One;
            var s = 1f + World.Rand.Range(-0.2f, 0.5f);
            t.LocalScale = new Vector3(s);
        }
    }

    /// <summary>Places every item once, 0.1 s apart, then keeps placing eaten ones as they come.</summary>
    private IEnumerator checkFeed()
    {
        _tenth ??= new WaitForSeconds(0.1f);
        _untilEaten ??= new WaitUntil(() => eatFeed.Count > 0);
        yield return null;
        for (int i = 0; i < feedPool.Length; i++)
        {
            if (feedPool[i] == null) continue;
            placeFeed(feedPool[i]);
            yield return _tenth;
        }
        while (true)
        {
            yield return _untilEaten;
            var item = eatFeed[0];
            eatFeed.RemoveAt(0);
            if (item != null && !item.IsDestroyed) placeFeed(item);
        }
    }
}
