using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Desktop.Tests;

/// <summary>
/// The renderer's raylib-free half on a tiny world: an orthographic camera at z = -20 looking
/// along +z at a 1280×720 target, 10 units up and down from the centre (17.8 to each side, 36 px a
/// unit), and a few unit boxes.
/// </summary>
public sealed class RenderCollectorTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private static readonly float HalfWidth = 10f * Width / Height;
    // A unit box's bounding sphere: half its diagonal.
    private static readonly float BoxRadius = MathF.Sqrt(3f) / 2f;

    private readonly World _world = new(1);
    private readonly Camera _camera;
    private readonly RenderCollector _collector = new();
    private readonly Material _red = new("Red", Color.Red);
    private readonly Material _blue = new("Blue", Color.Blue);

    public RenderCollectorTests()
    {
        var cam = new GameObject(_world, "Camera");
        cam.Transform.Position = new Vector3(0, 0, -20);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 10f;
        _camera.Far = 100f;
    }

    public void Dispose() => _collector.Dispose();

    private MeshRenderer Add(Vector3 at, Material? material, Mesh? mesh = null, Color? tint = null, float scale = 1f)
    {
        var go = new GameObject(_world, "Item");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh ?? MeshFactory.Box();
        mr.Material = material;
        if (tint is { } t) mr.Tint = t;
        return mr;
    }

    private void Collect() => _collector.Collect(_world, new RenderView(_camera, Width, Height));

    private int Instances(RenderPass pass) => _collector.Pass(pass).Sum(b => b.Count);

    public static TheoryData<float, float, float, bool> Places => new()
    {
        { 0f, 0f, 0f, true },
        { HalfWidth + BoxRadius - 0.05f, 0f, 0f, true },   // just reaching in from the right
        { HalfWidth + BoxRadius + 0.05f, 0f, 0f, false },  // just outside
        { -HalfWidth - 1f, 0f, 0f, false },
        { 0f, 10f + BoxRadius - 0.05f, 0f, true },         // top edge
        { 0f, -10f - BoxRadius - 0.05f, 0f, false },       // below the bottom edge
        { 0f, 0f, -25f, false },                           // behind the camera
        { 0f, 0f, 81f, false },                            // past the far plane (100 from the camera)
        { 0f, 0f, 80.5f, true },                           // its near side still inside
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Objects_outside_the_view_are_culled_and_counted(float x, float y, float z, bool drawn)
    {
        Add(new Vector3(x, y, z), _red);
        Collect();
        Assert.Equal(drawn ? 1 : 0, Instances(RenderPass.Opaque));
        Assert.Equal(drawn ? 0 : 1, _collector.Culled);
    }

    [Fact]
    public void A_perspective_view_culls_by_its_lens()
    {
        _camera.Orthographic = false;
        _camera.FieldOfView = 60f; // at 20 units ahead: 11.5 up and down, 20.5 to each side
        Add(new Vector3(19f, 0, 0), _red);   // inside the widened side
        Add(new Vector3(0, 0, -19.9f), _red); // almost at the lens, on the axis
        Add(new Vector3(30f, 0, 0), _red);
        Add(new Vector3(0, 14f, 0), _red);
        Collect();
        Assert.Equal(2, Instances(RenderPass.Opaque));
        Assert.Equal(2, _collector.Culled);
    }

    [Fact]
    public void Same_mesh_and_material_share_one_batch_and_different_ones_go_apart()
    {
        var a = Add(new Vector3(-2, 0, 0), _red);
        Add(new Vector3(0, 3, 0), _blue);
        var b = Add(new Vector3(2, 0, 0), _red, tint: new Color(1, 1, 1, 1));
        var c = Add(new Vector3(4, 0, 0), _red, tint: Color.Green); // a tint alone keeps the batch
        Add(new Vector3(0, -3, 0), _red, mesh: MeshFactory.Cylinder());
        Add(new Vector3(6, 0, 0), null);
        Collect();

        var batches = _collector.Pass(RenderPass.Opaque);
        Assert.Equal(4, batches.Count);
        var red = batches.Single(x => x.Material == _red && x.Mesh == MeshFactory.Box());
        Assert.Equal(3, red.Count);
        // In the order they were registered, each with its own tint in the instance's last column.
        Assert.Equal(RenderCollector.ToInstance(a.Transform.WorldMatrix, Color.White), red.Instances[0]);
        Assert.Equal(RenderCollector.ToInstance(b.Transform.WorldMatrix, Color.White), red.Instances[1]);
        Assert.Equal(RenderCollector.ToInstance(c.Transform.WorldMatrix, Color.Green), red.Instances[2]);
        Assert.Equal(1, batches.Single(x => x.Material == _blue).Count);
        Assert.Equal(1, batches.Single(x => x.Material == _red && x.Mesh != MeshFactory.Box()).Count);
        Assert.Equal(1, batches.Single(x => x.Material == null).Count);
        Assert.Equal(0, _collector.Culled);
    }

    [Theory]
    // material transparent, material alpha, tint alpha -> pass (null: not drawn at all, nor counted culled)
    [InlineData(false, 1f, 1f, "Opaque")]
    [InlineData(true, 1f, 1f, "Transparent")]
    [InlineData(false, 0.5f, 1f, "Transparent")]
    [InlineData(false, 1f, 0.5f, "Transparent")]
    [InlineData(false, 1f, 0.9995f, "Opaque")]   // a rounding away from opaque stays opaque
    [InlineData(false, 1f, 0f, null)]
    [InlineData(true, 0f, 1f, null)]
    public void Alpha_and_the_material_choose_the_pass(bool transparent, float materialAlpha, float tintAlpha, string? passName)
    {
        RenderPass? pass = passName == null ? null : Enum.Parse<RenderPass>(passName);
        var m = new Material("M", Color.White.WithAlpha(materialAlpha)) { Transparent = transparent };
        Add(Vector3.Zero, m, tint: Color.White.WithAlpha(tintAlpha));
        Collect();
        Assert.Equal(pass == RenderPass.Opaque ? 1 : 0, Instances(RenderPass.Opaque));
        Assert.Equal(pass == RenderPass.Transparent ? 1 : 0, Instances(RenderPass.Transparent));
        Assert.Equal(0, _collector.Culled);
    }

    [Theory]
    [InlineData(false, 1)] // an opaque copy on the very same spot draws the same pixels
    [InlineData(true, 2)]  // a blended one would darken: both stay
    public void An_instance_exactly_on_the_one_before_is_left_out_of_opaque_batches(bool transparent, int drawn)
    {
        var m = new Material("M", Color.White) { Transparent = transparent };
        Add(Vector3.Zero, m);
        Add(Vector3.Zero, m);
        Collect();
        Assert.Equal(drawn, Instances(transparent ? RenderPass.Transparent : RenderPass.Opaque));
        Assert.Equal(2 - drawn, _collector.Culled);
    }

    [Theory]
    [InlineData(1f, true)]    // about 35 px across: the full sphere
    [InlineData(0.3f, false)] // about 10 px, under its stand-in's 28: the coarser sphere
    public void A_small_sphere_is_batched_with_its_coarser_stand_in(float scale, bool full)
    {
        var sphere = MeshFactory.Sphere();
        Add(Vector3.Zero, _red, mesh: sphere, scale: scale);
        Collect();
        var batch = Assert.Single(_collector.Pass(RenderPass.Opaque));
        Assert.Same(full ? sphere : sphere.Lod, batch.Mesh);
    }

    // A diamond: six corners on the axes at 0.5, so its bounds are a unit box but every corner lies
    // 0.5 from the centre, as a gem's or a cone's corners lie well inside their boxes' corners.
    private static Mesh Diamond(string name)
    {
        var b = new MeshBuilder();
        Vector3[] ring = [new(0.5f, 0, 0), new(0, 0, 0.5f), new(-0.5f, 0, 0), new(0, 0, -0.5f)];
        for (int k = 0; k < 4; k++)
        {
            var p = ring[k];
            var q = ring[(k + 1) % 4];
            b.FlatTri(new Vector3(0, 0.5f, 0), q, p);
            b.FlatTri(new Vector3(0, -0.5f, 0), p, q);
        }
        return b.Build(name);
    }

    [Theory]
    // mesh -> pixels across at scale 1 (36 px a unit): the diameter of the sphere through its farthest corner
    [InlineData("box", 62.354f)]     // √3
    [InlineData("sphere", 36f)]
    [InlineData("cone", 50.912f)]    // √2: the base's rim, not the bounds' corners
    [InlineData("diamond", 36f)]     // not √3 as its bounds would say
    public void An_objects_size_on_screen_is_its_true_diameter(string mesh, float pixels)
    {
        Add(Vector3.Zero, _red, mesh: mesh switch
        {
            "box" => MeshFactory.Box(),
            "sphere" => MeshFactory.Sphere(),
            "cone" => MeshFactory.Cone(),
            _ => Diamond("Diamond"),
        });
        Collect();
        var batch = Assert.Single(_collector.Pass(RenderPass.Opaque));
        Assert.Equal(pixels, batch.MaxPixels, 2);
    }

    [Theory]
    [InlineData(1f, true)]     // 36 px: past its stand-in's 30
    [InlineData(0.7f, false)]  // 25 px across, though its bounds' diagonal spans 44
    public void A_mesh_that_does_not_fill_its_bounds_takes_its_stand_in_at_its_true_size(float scale, bool full)
    {
        var diamond = Diamond("Diamond");
        diamond.SetLod(Diamond("Coarse"), 30f);
        var mr = Add(Vector3.Zero, _red, mesh: diamond, scale: scale);
        mr.GameObject.AddComponent<Outline>().OutlineWidth = 0.05f;
        Collect();
        // The shell follows the body's choice, so the rim stays even.
        Assert.Same(full ? diamond : diamond.Lod, Assert.Single(_collector.Pass(RenderPass.Opaque)).Mesh);
        Assert.Same(full ? diamond : diamond.Lod, Assert.Single(_collector.Pass(RenderPass.Outline)).Mesh);
    }

    [Theory]
    // mesh, scale -> the pass its outline goes in
    [InlineData("box", 1f, "Outline")]
    [InlineData("sphere", 0.5f, "OutlineDisc")] // about 17 px across: a flat disc
    [InlineData("sphere", 2f, "Outline")]       // about 70 px, past 64: a shell
    public void Outlines_are_shells_or_flat_discs_by_their_size_on_screen(string mesh, float scale, string passName)
    {
        var pass = Enum.Parse<RenderPass>(passName);
        var mr = Add(Vector3.Zero, _red, mesh: mesh == "box" ? MeshFactory.Box() : MeshFactory.Sphere(), scale: scale);
        var outline = mr.GameObject.AddComponent<Outline>();
        outline.OutlineWidth = 0.05f;
        Collect();
        var batch = Assert.Single(_collector.Pass(pass));
        Assert.Equal(1, batch.Count);
        Assert.Equal(pass == RenderPass.Outline ? 0.05f : 0f, batch.Inflate);
        Assert.Empty(_collector.Pass(pass == RenderPass.Outline ? RenderPass.OutlineDisc : RenderPass.Outline));
    }

    [Theory]
    // sphere scale -> sides of its outline disc (0.05 wide, 36 px a unit)
    [InlineData(0.3f, 8)]    // 11 px across
    [InlineData(0.55f, 8)]   // 20 px
    [InlineData(0.8f, 10)]   // 29 px: 8 sides would stray 0.7 px
    [InlineData(0.95f, 10)]  // 34 px
    [InlineData(1.5f, 14)]   // 54 px
    public void An_outline_disc_has_the_fewest_sides_that_keep_within_half_a_pixel_of_the_rim(float scale, int sides)
    {
        var mr = Add(Vector3.Zero, _red, mesh: MeshFactory.Sphere(), scale: scale);
        mr.GameObject.AddComponent<Outline>().OutlineWidth = 0.05f;
        Collect();
        var batch = Assert.Single(_collector.Pass(RenderPass.OutlineDisc));
        Assert.Same(MeshFactory.Polygon(sides), batch.Mesh);
        // The rim's true radius against the polygon's corners and the middles of its sides.
        float rim = (0.5f * scale + 0.05f) * 36f;
        float corner = new Vector3(batch.Instances[0].M11, batch.Instances[0].M12, batch.Instances[0].M13).Length() * 0.5f * 36f;
        float side = corner * MathF.Cos(MathF.PI / sides);
        Assert.InRange(corner - rim, 0f, 0.5f);
        Assert.InRange(rim - side, 0f, 0.5f);
    }

    [Fact]
    public void Batches_are_kept_from_frame_to_frame_and_forgotten_when_unused()
    {
        var blue = Add(new Vector3(0, 2, 0), _blue);
        Add(Vector3.Zero, _red);
        Collect();
        var first = _collector.Pass(RenderPass.Opaque).ToArray();
        Collect();
        // The same batches again, counted afresh: a steady scene makes nothing new.
        Assert.Equal(first, _collector.Pass(RenderPass.Opaque));
        Assert.All(first, b => Assert.Equal(1, b.Count));
        Assert.Equal(2, _collector.KeptBatches);

        blue.GameObject.SetActive(false);
        _world.Step();
        for (int i = 0; i < 1200; i++) Collect();
        Assert.Equal(1, _collector.KeptBatches);
        Assert.Equal(_red, Assert.Single(_collector.Pass(RenderPass.Opaque)).Material);
    }
}
