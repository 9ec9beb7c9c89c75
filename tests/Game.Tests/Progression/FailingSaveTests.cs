using System.Diagnostics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

/// <summary>
/// Saves that fail (prefs.json a folder, an immutable file, a read-only data folder) are seen: a
/// lasting strip above every screen names the cause, the log names it once however often the
/// write is retried, the report counts the failed writes, and all of it goes once saving works.
/// </summary>
public class FailingSaveTests
{
    public enum Cause { FileIsAFolder, ImmutableFile, ReadOnlyFolder }

    /// <summary>Puts the cause in place; false where this machine cannot have it (root writes a read-only folder).</summary>
    private static bool Arrange(Cause cause, string dir, string file)
    {
        switch (cause)
        {
            case Cause.FileIsAFolder:
                File.Delete(file);
                Directory.CreateDirectory(file);
                return true;
            case Cause.ImmutableFile:
                return OperatingSystem.IsLinux() && Run("chattr", "+i", file);
            default:
                if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return false;
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return true;
        }
    }

    private static void Mend(Cause cause, string dir, string file)
    {
        switch (cause)
        {
            case Cause.FileIsAFolder: if (Directory.Exists(file)) Directory.Delete(file); break;
            case Cause.ImmutableFile: Run("chattr", "-i", file); break;
            default: if (OperatingSystem.IsLinux()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); break;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string? Warning(GameHarness g) =>
        UIPath.IsShown(g.World, SaveWarning.StripPath) ? UIPath.Text(g.World, SaveWarning.TextPath)!.Text : null;

    [Theory]
    [InlineData(Cause.FileIsAFolder, "prefs.json is a folder, not a file")]
    [InlineData(Cause.ImmutableFile, "prefs.json is not writable (permission denied)")]
    [InlineData(Cause.ReadOnlyFolder, " is not writable (permission denied)")]
    public void AFailingSaveIsShownAndLoggedOnceAndGoesWhenSavingWorksAgain(Cause cause, string reason)
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("ownCoins", 4321));
        var store = g.World.GetService<KeyValueStore>()!;
        var file = store.FilePath;
        if (!Arrange(cause, g.DataDir, file)) return; // not on this machine: see Arrange
        try
        {
            Assert.Null(Warning(g));
            g.Play();
            g.Seconds(3); // the first frames of play mark the first-run hint seen: a change to save
            var text = Warning(g);
            Assert.NotNull(text);
            Assert.StartsWith(SaveWarning.Prefix + (cause == Cause.ReadOnlyFolder ? g.DataDir : file), text);
            Assert.EndsWith(reason, text);
            // It stays through a level's reload and over the pause menu, where every save is tried again.
            GameplayManager.instance!.reloadScene();
            g.Seconds(1);
            g.World.SetApplicationFocus(false);
            g.Seconds(70);
            Assert.Equal(text, Warning(g));
            Assert.True(store.SaveErrors >= 3, $"{store.SaveErrors} failed writes");
            Assert.Equal(store.SaveErrors, GameBootstrap.Report(g.World)["saveErrors"]);
            Assert.Single(g.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SaveWarning.Prefix, StringComparison.Ordinal));

            Mend(cause, g.DataDir, file);
            g.Seconds(65); // the retries wait at most a minute
            Assert.Null(Warning(g));
            Assert.False(store.IsDirty);
            Assert.Contains(g.World.Log.Lines, l => l.Text.StartsWith("Progress is saved again", StringComparison.Ordinal));
            using var saved = new KeyValueStore(g.DataDir);
            Assert.Equal(1, saved.GetInt(FirstRunHint.SeenKey));
            Assert.Equal(4321, saved.GetInt("ownCoins"));
        }
        finally
        {
            Mend(cause, g.DataDir, file);
        }
    }

    [Fact]
    public void TheWarningCatchesNoPointerAndSitsAboveEveryScreen()
    {
        using var g = new GameHarness(prepareSave: s => Directory.CreateDirectory(s.FilePath));
        g.Step();
        MyPlayerPrefs.SetInt("ownCoins", 1);
        g.Seconds(1.5);
        Assert.NotNull(Warning(g));
        var canvas = UIPath.Find(g.World, SaveWarning.CanvasName)!.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder > 30000, "below the ads' overlay");
        // The strip lies over the top of the window; a press there reaches what is under it.
        var strip = UIPath.Find(g.World, SaveWarning.StripPath)!;
        var under = UISystem.Of(g.World).Input.Raycast(new System.Numerics.Vector2(640, 36));
        for (var t = under?.Transform; t != null; t = t.Parent) Assert.NotSame(strip.Transform, t);
    }
}
