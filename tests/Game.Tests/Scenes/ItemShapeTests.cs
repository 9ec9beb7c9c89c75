using System.Numerics;
using CoilRush.Engine;
using static CoilRush.Testing.MeshChecks;

namespace CoilRush.Game.Tests.Scenes;

public sealed class ItemShapeTests
{
    private sealed record Case(Func<Mesh> Make, int Triangles, bool Convex);

    private static readonly Vector3 Unit = new(0.5f);

    // Every shape here is closed; the magnet tips and the splat are left out, as they are open on purpose.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Gem"] = new(ItemShapes.Gem, 30, true),
        ["Star()"] = new(() => ItemShapes.Star(), 36, false),
        ["Star(8)"] = new(() => ItemShapes.Star(8), 60, false),
        ["Crown"] = new(ItemShapes.Crown, 120, false),
        ["Bolt"] = new(ItemShapes.Bolt, 20, false),
        ["Shield"] = new(ItemShapes.Shield, 44, false),
        ["Heart"] = new(ItemShapes.Heart, 92, false),
        ["Horseshoe"] = new(ItemShapes.Horseshoe, 176, false),
        ["MagnetBody"] = new(ItemShapes.MagnetBody, 44, false),
    };

    public static TheoryData<string> AllShapes => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Shape_IsWellFormedClosedAndWoundOutwards(string name)
    {
        var c = Cases[name];
        var mesh = c.Make();
        AssertWellFormed(mesh, c.Triangles, Unit);
        AssertClosedAndOutward(mesh);
        if (c.Convex) AssertConvex(mesh);
    }

    [Fact]
    public void Gem_HasACoarserStandInOfTheSameShape()
    {
        AssertStandInsKeepTheShape(ItemShapes.Gem());
    }

    [Fact]
    public void Gem_SharesItsFacetsCorners()
    {
        // Feed is drawn by the thousand and its cost is per vertex and triangle: a corner for each
        // face (the table is one), 2·n + 1, instead of three or four a facet.
        var gem = ItemShapes.Gem();
        Assert.True(gem.FlatShaded);
        Assert.Equal([17, 13, 11], new[] { gem.VertexCount, gem.Lod!.VertexCount, gem.Lod.Lod!.VertexCount });
    }

    [Fact]
    public void Shapes_AreMadeOncePerParameterSet()
    {
        Assert.Same(ItemShapes.Gem(), ItemShapes.Gem());
        Assert.Same(ItemShapes.Crown(), ItemShapes.Crown());
        Assert.Same(ItemShapes.Star(), ItemShapes.Star(5));
        Assert.NotSame(ItemShapes.Star(5), ItemShapes.Star(6));
        var stars = new Mesh[32];
        Parallel.For(0, stars.Length, i => stars[i] = ItemShapes.Star(7));
        Assert.All(stars, m => Assert.Same(stars[0], m));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(26)]
    public void Star_RefusesPointCountsOutside3To25(int points)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ItemShapes.Star(points));
    }
}
