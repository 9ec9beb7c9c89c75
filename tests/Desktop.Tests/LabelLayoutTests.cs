using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Desktop.Tests;

/// <summary>
/// Level labels on screen, collected from a tiny world: an orthographic camera at z = -20 looking
/// along +z, and labels 0.9 units tall (a snake's) on carriers scaled as a snake's size tier scales
/// it. Lens 16 is the arena's normal zoom, 50 its full zoom-out for the biggest snakes.
/// </summary>
public sealed class LabelLayoutTests : IDisposable
{
    private const float LabelSize = 0.9f;

    private readonly World _world = new(1);
    private readonly Camera _camera;
    private readonly RenderCollector _collector = new();

    public LabelLayoutTests()
    {
        var cam = new GameObject(_world, "Camera");
        cam.Transform.Position = new Vector3(0, 0, -20);
        _camera = cam.AddComponent<Camera>();
        _camera.Far = 100f;
    }

    public void Dispose() => _collector.Dispose();

    private TextLabel3D Label(string text, float x = 0f, float y = 0f, float carrierScale = 1f, float z = 0f)
    {
        var carrier = new GameObject(_world, "Snake");
        carrier.Transform.Position = new Vector3(x, y, z);
        carrier.Transform.LocalScale = new Vector3(carrierScale);
        var label = new GameObject(_world, "LevelLabel", carrier.Transform).AddComponent<TextLabel3D>();
        label.Text = text;
        label.Size = LabelSize;
        return label;
    }

    private ScreenLabel[] Collect(float lens, int height = 720)
    {
        Place(lens, height);
        return _collector.Labels.ToArray();
    }

    private void Place(float lens, int height = 720)
    {
        _camera.OrthographicSize = lens;
        _collector.Collect(_world, new RenderView(_camera, height * 16 / 9, height));
    }

    /// <summary>World units that cover this share of the view's height at the lens.</summary>
    private static float Across(float share, float lens) => share * 2f * lens;

    private static ScreenLabel Of(ScreenLabel[] placed, TextLabel3D label) => placed.Single(p => p.Label == label);

    public static TheoryData<float, int, float, float> Sizes => new()
    {
        // lens, window height, carrier scale -> letter height in pixels
        { 16f, 720, 1f, 20.25f },   // normal zoom: its own size, 0.9 units at 22.5 px a unit
        { 16f, 1440, 1f, 40.5f },   // twice the window, twice as tall
        { 50f, 720, 1f, 14f },      // full zoom-out would show 6.5 px: held at the floor
        { 50f, 1440, 1f, 28f },     // and the floor grows with the window
        { 50f, 720, 2.5f, 16.2f },  // a level-2,000 snake's own label, its tier's scale
        { 50f, 1440, 2.5f, 32.4f },
        { 500f, 720, 1f, 14f },     // never a dot, however far out
        { 2f, 720, 1f, 48f },       // nor a wall of text close up
        { 2f, 1440, 1f, 96f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_label_keeps_a_readable_size_at_any_zoom_and_grows_with_the_window(float lens, int height, float scale, float pixels)
    {
        Label("LV2000", carrierScale: scale);
        var placed = Assert.Single(Collect(lens, height));
        Assert.Equal(pixels, placed.Pixels, 3);
        Assert.Equal(new Vector2(height * 8 / 9, height / 2), placed.Centre);
    }

    public static TheoryData<float, float, float, float> Fades => new()
    {
        // lens, carrier scale, distance from the centre in view heights -> alpha
        { 16f, 1f, 0.8f, 1f },          // at its own size a label never fades, however far out
        { 50f, 1f, 0f, 1f },            // held up, but in the middle of the view
        { 50f, 1f, 0.3f, 1f },          // where fading starts
        { 50f, 1f, 0.5f, 1f - 0.2f / 0.45f * 0.55f },
        { 50f, 1f, 0.8f, LabelLayout.FarAlpha },
        { 50f, 2.5f, 0.8f, 1f },        // a big snake's label shows at its own size: no fade
        { 50f, 1.5f, 0.8f, 1f - (14f / 9.72f - 1f) * 0.55f }, // held up 1.44 times: partly
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Only_labels_held_above_their_size_fade_and_more_the_farther_out(float lens, float scale, float distance, float alpha)
    {
        Label("LV7", x: Across(distance, lens), carrierScale: scale);
        var placed = Assert.Single(Collect(lens));
        Assert.Equal(distance, placed.Distance, 3);
        Assert.Equal(alpha, placed.Alpha, 3);
        Assert.False(placed.Crowded);
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(50f)]
    public void Crowded_labels_give_way_to_the_one_nearest_the_centre_which_is_drawn_last(float lens)
    {
        // At the floor (lens 50) a letter is 14 px; at lens 16 it is 20: the offsets below are in
        // letters, so both lenses see the same picture.
        float px = lens == 16f ? 20.25f : 14f;
        float unit = px / (720f / (2f * lens));
        var middle = Label("LV12", x: 0.5f * unit);
        var covered = Label("LV13", x: 2.5f * unit, y: 0.2f * unit);
        // Overlaps only the covered one: a label that gave way blocks nothing.
        var behindCovered = Label("LV14", x: 4.5f * unit);
        var clear = Label("LV15", y: -3f * unit);

        var placed = Collect(lens);

        Assert.Equal(4, placed.Length);
        Assert.True(Of(placed, covered).Crowded);
        Assert.Equal(LabelLayout.CrowdedAlpha, Of(placed, covered).Alpha);
        foreach (var free in new[] { middle, behindCovered, clear })
        {
            Assert.False(Of(placed, free).Crowded);
            Assert.Equal(1f, Of(placed, free).Alpha);
        }
        // Farthest first, so the nearest is painted over whatever it shares a spot with.
        Assert.Equal([behindCovered, clear, covered, middle], placed.Select(p => p.Label));
    }

    [Fact]
    public void Labels_without_text_or_off_the_screen_are_left_out()
    {
        var shown = Label("LV1");
        Label("");
        Label("LV2", x: Across(1f, 16f));            // well past the right edge (0.89 view heights out)
        var edge = Label("LV3", x: Across(0.9f, 16f)); // its centre just past the edge, its text still reaching in
        Label("LV4", z: -30f);                          // behind the camera

        var placed = Collect(16f);

        Assert.Equal([edge, shown], placed.Select(p => p.Label));
    }

    [Fact]
    public void A_steady_scene_places_its_labels_without_allocating()
    {
        for (int i = 0; i < 40; i++) Label("LV" + i, x: i % 8 * 3f - 12f, y: i / 8 * 2f - 5f);
        Place(50f);
        Place(50f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Place(50f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
