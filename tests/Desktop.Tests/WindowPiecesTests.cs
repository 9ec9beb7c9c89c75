namespace CoilRush.Desktop.Tests;

/// <summary>The window's icon and F12's file names, which are made without a window.</summary>
public sealed class WindowPiecesTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] pixels, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Engine.Color c) =>
        Math.Abs(p.R - c.R8) < 12 && Math.Abs(p.G - c.G8) < 12 && Math.Abs(p.B - c.B8) < 12 && p.A == 255;

    [Fact]
    public void The_icon_is_a_gold_snake_on_a_dark_blue_badge_with_clear_corners()
    {
        const int size = WindowIcon.Size;
        Assert.Equal(64, size);
        var pixels = WindowIcon.Pixels();
        Assert.Equal(size * size * 4, pixels.Length);

        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, At(pixels, size, x, y).A);
        // The rim, halfway along the top edge.
        Assert.True(Near(At(pixels, size, size / 2, 1), Game.Ui.Accent), $"rim {At(pixels, size, size / 2, 1)}");

        int gold = 0, ink = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = At(pixels, size, x, y);
                if (Near(p, Game.Ui.Accent)) gold++;
                else if (Near(p, Game.Ui.Ink)) ink++;
            }
        // A coil of body and the badge between its turns, neither swamping the other.
        int all = size * size;
        Assert.InRange(gold, all / 5, all / 2);
        Assert.InRange(ink, all / 5, all / 2);
    }

    [Fact]
    public void A_screenshot_is_named_by_local_date_and_time_in_the_data_folders_screenshots()
    {
        var data = Path.Combine("data", "coilrush");
        var at = new DateTime(2025, 6, 1, 14, 3, 9);
        var taken = new HashSet<string>();

        var first = ScreenshotFile.PathFor(data, at, taken.Contains);
        Assert.Equal(Path.Combine(data, "screenshots", "coilrush-2025-06-01_14-03-09.png"), first);

        // More within the same second take the next free number; a new second starts plain again.
        taken.Add(first);
        var second = ScreenshotFile.PathFor(data, at, taken.Contains);
        taken.Add(second);
        var third = ScreenshotFile.PathFor(data, at, taken.Contains);
        Assert.Equal(Path.Combine(data, "screenshots", "coilrush-2025-06-01_14-03-09_2.png"), second);
        Assert.Equal(Path.Combine(data, "screenshots", "coilrush-2025-06-01_14-03-09_3.png"), third);
        Assert.Equal(Path.Combine(data, "screenshots", "coilrush-2025-06-01_14-03-10.png"), ScreenshotFile.PathFor(data, at.AddSeconds(1), taken.Contains));
    }
}

/// <summary>How many software-GL rasteriser threads the window asks for.</summary>
public sealed class SoftwareGlTests
{
    [Theory]
    [InlineData(15, null, 8)]    // a big machine: eight
    [InlineData(64, "", 8)]      // an empty setting is no setting
    [InlineData(8, null, null)]  // eight cores or fewer: Mesa's own count, one a core
    [InlineData(2, null, null)]
    [InlineData(15, "12", null)] // the player's own setting wins
    [InlineData(15, "1", null)]
    public void Asks_for_eight_at_most_and_never_over_the_players_setting(int cores, string? setting, int? expected) =>
        Assert.Equal(expected, SoftwareGl.RasterThreadsFor(cores, setting));
}
