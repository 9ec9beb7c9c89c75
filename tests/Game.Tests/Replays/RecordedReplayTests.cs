using System.Numerics;
using System.Text.Json;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Replays;

/// <summary>
/// A run's in-memory recording played back in a fresh world: the replay ends on the recorded
/// run's state and report, and a recording that was tampered with stops where it no longer fits.
/// </summary>
public sealed class RecordedReplayTests
{
    /// <summary>The report as a replay must match it: without the replay's own section and the heap.</summary>
    private static string Comparable(World world)
    {
        var report = GameBootstrap.Report(world);
        report.Remove("replay");
        report.Remove("managedMB");
        report["arena"] = GameplayManager.instance is { bossFightManager: { } bf }
            ? bf.snakesBases.Select(s => $"{s.GameObject.Name} {s.Level} {s.Transform.Position.X:R} {s.Transform.Position.Z:R} {s.isDead}").ToArray()
            : null;
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Plays the file in a new harness to its end; returns the harness (the caller disposes it).</summary>
    private static GameHarness Replay(ReplayFile file)
    {
        var g = new GameHarness(seed: file.Seed, ads: file.Ads, boot: o => file.Apply(o));
        var replayer = ReplaySession.instance!.Replayer!;
        while (g.World.Frame < file.Frames && !g.World.QuitRequested) g.Step();
        replayer.CheckEnd();
        return g;
    }

    /// <summary>Saves and reads the file back, so the format is part of every replay tested.</summary>
    private static ReplayFile RoundTrip(ReplayFile file)
    {
        using var ms = new MemoryStream();
        file.Write(ms);
        var back = ReplayFile.Parse(ms.ToArray(), out var problem);
        Assert.True(back != null, problem);
        return back;
    }

    private static Vector2 Swerve(long frame)
    {
        var t = frame / 60f;
        var a = 0.35f * t + (((int)(t / 4f) & 1) == 0 ? 0f : 1.9f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// A scripted player: Play by a tap, the stick's swerves, a pause by Esc and back, a drag of
    /// the on-screen stick with the mouse, the wheel rolled, keys held, until the level has ended
    /// on a board and its button was taken.
    /// </summary>
    private static void ScriptedLevel(GameHarness g)
    {
        g.Play();
        for (int i = 0; i < 20 * 60; i++)
        {
            var s = Swerve(g.World.Frame);
            g.Stick(s.X, s.Y);
            g.Step();
        }
        g.ReleaseStick();
        g.Tap(Key.Escape);
        g.Step(30);
        g.Tap(Key.Escape);
        // The window loses focus (the pause menu opens) and gets it back; Esc goes on.
        g.World.SetApplicationFocus(false);
        g.Step(20);
        g.World.SetApplicationFocus(true);
        g.Step(10);
        g.Tap(Key.Escape);
        // The mouse drags the on-screen stick for a few seconds.
        g.World.Input.SetPointer(new Vector2(640, 400), true);
        g.Step();
        for (int i = 0; i < 240; i++)
        {
            g.World.Input.SetPointer(new Vector2(640 + 80 * MathF.Cos(i / 30f), 400 + 80 * MathF.Sin(i / 30f)), true);
            g.World.Input.AddWheel(new Vector2(0, i % 50 == 0 ? 1 : 0));
            g.Step();
        }
        g.World.Input.SetPointer(new Vector2(640, 400), false);
        g.World.Input.SetKey(Key.Right, true);
        g.Step(90);
        g.World.Input.SetKey(Key.Right, false);
        g.Until(() => g.Gameplay.phase is "result" or "levelComplete" or "revive", 240, "the level's end");
        g.Step(90);
        if (g.Gameplay.phase == "revive") UIPath.ClickButton(g.World, BoardScreens.NoThanksButton);
        g.Until(() => g.Gameplay.phase is "result" or "levelComplete", 60, "a board");
        g.Step(120);
    }

    [Fact]
    public void AScriptedLevel_Replayed_EndsOnTheRecordedState()
    {
        ReplayFile file;
        string recorded;
        using (var g = new GameHarness(seed: 11))
        {
            ScriptedLevel(g);
            recorded = Comparable(g.World);
            file = RoundTrip(ReplaySession.instance!.Snapshot());
            Assert.Equal(g.World.Frame, file.Frames);
        }
        Assert.Contains("\"feedEaten\"", recorded);

        using var r = Replay(file);
        Assert.Null(r.World.GetService<InputReplayer>()!.Drift);
        Assert.Equal(file.Frames, r.World.Frame);
        Assert.Equal(recorded, Comparable(r.World));
    }

    [Theory]
    [InlineData(AutopilotMode.Pointer, false)]
    [InlineData(AutopilotMode.Keys, false)]
    [InlineData(AutopilotMode.Pointer, true)]
    [InlineData(AutopilotMode.Keys, true)]
    public void AnAutopilotLevel_Replayed_WithoutTheAutopilot_EndsOnTheRecordedReport(AutopilotMode mode, bool ads)
    {
        ReplayFile file;
        string recorded;
        using (var g = new GameHarness(seed: 5, ads: ads, boot: o =>
        {
            o.Autopilot = true;
            o.AutopilotKeys = mode == AutopilotMode.Keys;
            o.Levels = 1;
        }))
        {
            Assert.True(g.World.StepUntil(() => g.World.QuitRequested, 60 * 60 * 6), "the autopilot did not finish its level");
            recorded = Comparable(g.World);
            file = RoundTrip(ReplaySession.instance!.Snapshot());
        }
        Assert.Contains("\"levelsCompleted\": 1", recorded);

        using var r = Replay(file);
        Assert.Empty(r.World.InputSystems.OfType<Autopilot>());
        Assert.Null(r.World.GetService<InputReplayer>()!.Drift);
        Assert.Equal(recorded, Comparable(r.World));
    }

    private static byte[] Floats(float x, float y) => [.. BitConverter.GetBytes(x), .. BitConverter.GetBytes(y)];

    [Fact]
    public void AReplayWithOneRecordedInputChanged_StopsAtTheFirstChecksumAfterIt()
    {
        const float X = 0.3125f, Y = 0.6875f;
        ReplayFile file;
        long edited;
        System.Numerics.Vector3 recordedAt;
        using (var g = new GameHarness(seed: 4))
        {
            g.Play();
            void swerve(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    var s = Swerve(g.World.Frame);
                    g.Stick(s.X, s.Y);
                    g.Step();
                }
            }
            swerve(300);
            // One recorded input, held for a second: the stick the test will turn the other way.
            g.Stick(X, Y);
            edited = g.World.Frame + 1;
            g.Step(60);
            swerve(300);
            Assert.False(g.Player.isDead);
            file = ReplaySession.instance!.Snapshot();
            recordedAt = g.Player.Transform.Position;
        }
        var track = file.Track;
        var from = Floats(X, Y);
        int found = 0;
        for (int at; (at = track.AsSpan().IndexOf(from)) >= 0; found++) Floats(-Y, X).CopyTo(track, at);
        Assert.InRange(found, 1, 2); // the stick as read first, and as the script left it

        using var r = Replay(RoundTrip(file));
        var drift = r.World.GetService<InputReplayer>()!.Drift;
        Assert.True(drift != null, $"no drift: {found} edits, frames {r.World.Frame} of {file.Frames}, edited {edited}, {recordedAt} vs {r.Player.Transform.Position}");
        // The snake turns the frame the stick does: the first checksum after the change sees it.
        Assert.InRange(drift.Value, edited, edited + 2 * InputRecorder.ChecksumEvery);
        Assert.Equal(0, drift.Value % InputRecorder.ChecksumEvery);
        Assert.Equal(drift.Value, r.World.Frame);
        Assert.Contains(r.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"drifted at frame {drift}", StringComparison.Ordinal));
        Assert.Equal(drift, ReplaySession.instance!.Report()["drift"]);
    }

    [Fact]
    public void SaveReplayOnTheBoard_ByItsKeyOrItsButton_WritesTheLevelIntoReplays_AndThatFilePlaysToTheSameState()
    {
        string atSave;
        string[] saved;
        byte[] first;
        long frames;
        using (var g = new GameHarness(seed: 8))
        {
            PlayToABoard(g);
            var board = g.Gameplay.phase == "result" ? BoardScreens.ResultSaveReplayButton : BoardScreens.LevelCompleteSaveReplayButton;
            Assert.True(UIPath.IsShown(g.World, board), $"no SAVE REPLAY on the {g.Gameplay.phase} board");

            g.Tap(Key.R);
            atSave = Comparable(g.World);
            frames = g.World.Frame;
            g.Step(); // the file is written as the next frame starts, with the state the press left
            Assert.True(UIPath.ClickButton(g.World, board));
            g.Step();
            saved = Directory.GetFiles(Path.Combine(g.DataDir, "replays")).Order().ToArray();
            foreach (var f in saved) Assert.Contains(g.World.Log.Lines, l => l.Text == $"Replay saved: {f}");
            // The first one written is the key's.
            first = File.ReadAllBytes(saved.OrderBy(File.GetLastWriteTimeUtc).First());
        }

        Assert.Equal(2, saved.Length);
        var outcome = "(bossBeaten|killedByBoss|died)";
        foreach (var f in saved)
            Assert.Matches($@"^\d{{4}}-\d\d-\d\d_\d\d-\d\d-\d\d_level-1_{outcome}(-2)?\.coilreplay$", Path.GetFileName(f));
        var byKey = ReplayFile.Parse(first, out var problem);
        Assert.True(byKey != null, problem);
        Assert.Equal(frames, byKey.Frames);
        Assert.Equal(1, byKey.LevelNumber);

        using var r = Replay(byKey);
        Assert.Null(r.World.GetService<InputReplayer>()!.Drift);
        Assert.Equal(atSave, Comparable(r.World));
        // The replay pressed R as the player did, and saved nothing.
        Assert.False(Directory.Exists(Path.Combine(r.DataDir, "replays")));
    }

    /// <summary>Headlong into whatever comes, refusing revives: the level ends on one board or the other.</summary>
    private static void PlayToABoard(GameHarness g)
    {
        g.Play();
        for (int i = 0; i < 240 * 60 && g.Gameplay.phase is not ("result" or "levelComplete"); i++)
        {
            var s = Swerve(g.World.Frame);
            g.Stick(s.X, s.Y);
            g.Step();
            if (g.Gameplay.phase == "revive" && UIPath.IsShown(g.World, BoardScreens.NoThanksButton)) UIPath.ClickButton(g.World, BoardScreens.NoThanksButton);
        }
        g.ReleaseStick();
        g.Step(60);
    }

    [Fact]
    public void SaveReplay_AfterTheRunsRecordingFilled_SavesNoFileThatStopsShort_AndSaysSo()
    {
        using var g = new GameHarness(seed: 8, boot: o => o.RecordingLimit = 4096);
        PlayToABoard(g);
        var session = ReplaySession.instance!;
        Assert.True(session.Recorder!.Full);

        g.Tap(Key.R);
        g.Step();
        Assert.False(Directory.Exists(Path.Combine(g.DataDir, "replays")));
        Assert.Contains(g.World.Log.Lines, l => l.Text.StartsWith("No replay saved: this run's recording ended at frame ", StringComparison.Ordinal));
        Assert.Equal("No replay saved: this run's recording is full", session.TakeNotice());
    }
}
