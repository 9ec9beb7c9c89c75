using CoilRush.Engine;

namespace CoilRush.Game.Tests;

/// <summary>Whole levels played by the autopilot in a harness, and what went wrong on the way.</summary>
internal static class Autoplay
{
    /// <summary>Plays until the autopilot has collected this many levels (or the frames run out); returns how many it did.</summary>
    public static int Levels(GameHarness g, int levels, int maxFrames = 60 * 60 * 4)
    {
        var pilot = new Autopilot(levels);
        g.World.InputSystems.Add(pilot);
        g.World.StepUntil(() => pilot.reloads >= levels, maxFrames);
        g.World.InputSystems.Remove(pilot);
        return pilot.reloads;
    }

    /// <summary>
    /// The revenue reports' own lines: each paid impression (the menu's native ad, a banner, a
    /// card) logs one at error level, which is no fault.
    /// </summary>
    public static readonly string[] RevenueReports = ["OnRevenue Max Paid Event ", "OnRevenue Admob Paid Event "];

    /// <summary>The log's error lines, but those that name one of the given texts.</summary>
    public static List<string> Errors(GameHarness g, params string[] expected) =>
        g.World.Log.Lines
            .Where(l => l.Level == LogLevel.Error && !expected.Any(e => l.Text.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Text)
            .ToList();
}
