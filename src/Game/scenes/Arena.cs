using System.Collections.Concurrent;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The arena: a square floor with walls tagged "Wall" around it.</summary>
public static class Arena
{
    public const float HalfSize = 60f;
    public const float WallHeight = 2.5f;
    public const float WallThickness = 2f;

    public static GameObject Build(World w, Vector3 center, string name = "Arena", float halfSize = HalfSize)
    {
        var root = new GameObject(w, name);
        root.Transform.Position = center;

        var (floorTex, floorMesh) = s_floors.GetOrAdd(halfSize, FloorOf);
        var floorMat = new Material("Floor", Color.White, floorTex);
        var floor = Models.Part(w, "Floor", root.Transform, floorMesh, floorMat, Vector3.Zero, Vector3.One);
        floor.Tag = "Floor";

        var wallMat = Models.Mat("Wall", Color.FromHex("#F2B134"));
        var capMat = Models.Mat("WallCap", Color.FromHex("#FFD56B"));
        var len = halfSize * 2f + WallThickness * 2f;
        Wall(w, root.Transform, "WallNorth", new Vector3(0, WallHeight / 2f, halfSize + WallThickness / 2f), new Vector3(len, WallHeight, WallThickness), wallMat, capMat);
        Wall(w, root.Transform, "WallSouth", new Vector3(0, WallHeight / 2f, -halfSize - WallThickness / 2f), new Vector3(len, WallHeight, WallThickness), wallMat, capMat);
        Wall(w, root.Transform, "WallEast", new Vector3(halfSize + WallThickness / 2f, WallHeight / 2f, 0), new Vector3(WallThickness, WallHeight, len), wallMat, capMat);
        Wall(w, root.Transform, "WallWest", new Vector3(-halfSize - WallThickness / 2f, WallHeight / 2f, 0), new Vector3(WallThickness, WallHeight, len), wallMat, capMat);
        return root;
    }

    // A floor's texture and surface depend on its size only, and painting the texture was a fifth
    // of a level's reload: made once per size, shared by every level (nothing edits them).
    private static readonly ConcurrentDictionary<float, (Texture2D, Mesh)> s_floors = new();

    private static (Texture2D, Mesh) FloorOf(float halfSize)
    {
        // Cells of about four units read as a floor without distracting from the snakes.
        var cells = Math.Max(4, (int)(halfSize / 2f));
        var texture = TextureFactory.Checker(Color.FromHex("#2E3A59"), Color.FromHex("#36456F"), cells, 512);
        // 10 x 10 cells: an 11 x 11 vertex surface that items are scattered over.
        return (texture, MeshFactory.Grid(10, 10, halfSize * 2f, halfSize * 2f));
    }

    private static void Wall(World w, Transform parent, string name, Vector3 pos, Vector3 size, Material mat, Material cap)
    {
        var wall = Models.Part(w, name, parent, MeshFactory.Box(), mat, pos, size);
        wall.Tag = "Wall";
        wall.AddComponent<BoxCollider>();
        Models.Part(w, "Cap", wall.Transform, MeshFactory.Box(), cap, new Vector3(0, 0.55f, 0), new Vector3(1.02f, 0.1f, 1.02f));
    }
}
