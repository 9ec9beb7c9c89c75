/*
 * Checks where DataFolder.Resolve puts the game's data and that it creates the folder. The
 * platform, the environment lookup and the base folders are passed in, so the Linux, Windows and
 * macOS rules can be tested on one machine. Paths lie under a root of their own, removed after
 * each test.
 */
namespace CoilRush.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "coilrush-df-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The root exists only once Resolve has created something in it, and deleting a missing
        // folder would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME is used, while an unset, empty or relative one falls back
    /// to the home folder. The Windows and macOS rows set it too, to show that it has no effect
    /// there.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Platform.Linux, "xdg", "xdg/coilrush")]
    [InlineData(DataFolder.Platform.Linux, null, "home/.local/share/coilrush")]
    [InlineData(DataFolder.Platform.Linux, "", "home/.local/share/coilrush")]
    [InlineData(DataFolder.Platform.Linux, "relative/xdg", "home/.local/share/coilrush")]
    [InlineData(DataFolder.Platform.Windows, "xdg", "appdata/CoilRush")]
    [InlineData(DataFolder.Platform.MacOS, "xdg", "home/Library/Application Support/CoilRush")]
    internal void Resolve_PicksThePlatformFolderAndCreatesIt(DataFolder.Platform platform, string? xdg, string expected)
    {
        string home = Path.Combine(_root, "home");
        string appData = Path.Combine(_root, "appdata");
        // "xdg" stands for an absolute folder; anything else is passed through as is.
        string? xdgValue = xdg == "xdg" ? Path.Combine(_root, "xdg") : xdg;

        string dir = DataFolder.Resolve(null, platform, name => name == "XDG_DATA_HOME" ? xdgValue : null, home, appData);

        // GetFullPath turns the forward slashes of the expected text into the separators of the
        // system running the test.
        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Resolve_BlankOverride_FallsBackToThePlatformFolder(string? overrideDir)
    {
        string home = Path.Combine(_root, "home");
        string dir = DataFolder.Resolve(overrideDir, DataFolder.Platform.Linux, _ => null, home, home);
        Assert.Equal(Path.Combine(home, ".local", "share", "coilrush"), dir);
    }

    [Fact]
    public void Resolve_Override_WinsAndIsCreatedAsAnAbsolutePath()
    {
        // Neither folder level exists yet, so Resolve has to create both.
        string custom = Path.Combine(_root, "nested", "custom");
        string dir = DataFolder.Resolve(custom);
        Assert.Equal(custom, dir);
        Assert.True(Directory.Exists(dir));
        Assert.True(Path.IsPathFullyQualified(dir));
    }
}
