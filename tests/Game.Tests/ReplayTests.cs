using System.Numerics;
using System.Text.Json;
using CoilRush.Game;

namespace CoilRush.Game.Tests;

/// <summary>Same seed, same input, same game: also with another world stepping on the same thread.</summary>
public class ReplayTests
{
    /// <summary>The stick's script: a slow turn with a swerve every few seconds, the same for every run.</summary>
    private static Vector2 Script(long frame)
    {
        var t = frame / 60f;
        var a = 0.35f * t + (((int)(t / 4f) & 1) == 0 ? 0f : 1.9f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static void ScriptedFrame(GameHarness g)
    {
        var s = Script(g.World.Frame);
        g.Stick(s.X, s.Y);
        g.Step();
    }

    /// <summary>The run report with every snake's place and level: two runs agree only if the whole arena did.</summary>
    private static string Fingerprint(GameHarness g)
    {
        var report = GameBootstrap.Report(g.World);
        report.Remove("managedMB"); // the process's heap, not the game's state
        report["arena"] = g.Gameplay.bossFightManager!.snakesBases
            .Select(s => $"{s.GameObject.Name} {s.Level} {s.Transform.Position.X:R} {s.Transform.Position.Z:R} {s.isDead}")
            .ToArray();
        return JsonSerializer.Serialize(report);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASeededScriptedLevelPlaysTheSameInTwoWorlds(bool frameByFrame)
    {
        const int frames = 30 * 60;
        using var first = new GameHarness(seed: 7);
        using var second = new GameHarness(seed: 7);
        first.Play();
        second.Play();
        if (frameByFrame)
        {
            for (int i = 0; i < frames; i++) { ScriptedFrame(first); ScriptedFrame(second); }
        }
        else
        {
            for (int i = 0; i < frames; i++) ScriptedFrame(first);
            for (int i = 0; i < frames; i++) ScriptedFrame(second);
        }

        var report = GameBootstrap.Report(first.World);
        Assert.True((int)report["feedEaten"]! > 0, "the script ate nothing: the runs prove little");
        Assert.Equal(Fingerprint(first), Fingerprint(second));
    }
}
