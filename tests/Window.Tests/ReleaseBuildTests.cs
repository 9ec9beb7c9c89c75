/*
 * Checks the packaged release from the outside, working on the folders and archives that one
 * shared ReleaseBuild fixture provides. The theory inspects the output for three systems without
 * running it: file lists, archive modes, the contents of the single-file executable and the README
 * text. The fact goes further for Linux, unpacking the archive into a temporary directory,
 * starting the executable in an environment stripped of .NET, and judging the menu by counting
 * coloured pixels in a screenshot. Both take the version from the folder name and hold the other
 * artefacts to it.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;

namespace CoilRush.Window.Tests;

/// <summary>The release a player downloads: each system's folder and archive, and the Linux one started from its archive alone.</summary>
[Collection(GameWindowsCollection.Name)]
public sealed class ReleaseBuildTests : IClassFixture<ReleaseBuild>, IDisposable
{
    private readonly ReleaseBuild _release;
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own directory and Dispose removes only that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-release-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The fixture is created once for the class and passed to each instance, so tests must treat
    /// its folders and archives as read-only; scratch files belong in _dir.
    /// </summary>
    public ReleaseBuildTests(ReleaseBuild release)
    {
        _release = release;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a log still held open by a killed run */ }
    }

    [LinuxDisplayTheory]
    [InlineData("linux-x64", "coilrush", "libraylib.so", ".tar.gz", "Linux (x64)")]
    [InlineData("win-x64", "coilrush.exe", "raylib.dll", ".zip", "Windows (x64)")]
    [InlineData("osx-arm64", "coilrush", "libraylib.dylib", ".tar.gz", "macOS (Apple silicon)")]
    public void Each_system_gets_a_folder_and_an_archive_of_the_executable_raylib_and_the_player_readme(string rid, string exe, string native, string extension, string system)
    {
        var folder = _release.Folder(rid);
        var name = Path.GetFileName(folder);
        string version = ReleaseBuild.VersionOf(folder, rid);
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        string[] expected = [exe, "README.txt", native];
        // Both sides are sorted ordinally because directory enumeration has no promised order.
        // Comparing whole sequences makes a stray extra file fail as surely as a missing one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The archive unpacks to the same folder; on Linux and macOS the executable keeps its execute bit.
        var archive = Path.Combine(_release.Out, name + extension);
        var entries = extension == ".zip" ? ZipEntries(archive) : TarEntries(archive);
        // Directory entries end in '/' and are dropped, since an archiver may or may not write
        // them. The remaining names must carry the folder as prefix, so unpacking creates one
        // folder instead of scattering files.
        Assert.Equal(expected.Select(f => $"{name}/{f}").Order(StringComparer.Ordinal), entries.Keys.Where(k => !k.EndsWith('/')).Order(StringComparer.Ordinal));
        // HasFlag with two combined bits needs both: mode 0755 passes, 0744 fails for want of the
        // execute bit for others. Zip entries are skipped because ZipEntries reports None for
        // their modes.
        if (extension == ".tar.gz")
            Assert.True(entries[$"{name}/{exe}"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"{exe} in {archive} is not executable: {entries[$"{name}/{exe}"]}");

        // One file holds the game and the runtime's settings; the call-counting delay survives the bundling.
        var bundle = SingleFileBundle.Read(Path.Combine(folder, exe));
        Assert.Contains("coilrush.dll", bundle.Files);
        Assert.Contains("CoilRush.Game.dll", bundle.Files);
        Assert.Contains("System.Private.CoreLib.dll", bundle.Files);
        using (var config = JsonDocument.Parse(bundle.RuntimeConfig))
        {
            var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
            // GetProperty throws when the name is absent, so a dropped setting fails the test just
            // as a changed value does.
            Assert.Equal(0, properties.GetProperty("System.Runtime.TieredCompilation.CallCountingDelayMs").GetInt32());
        }

        // The README's player part, for this system only.
        var readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
        Assert.StartsWith("# Coil Rush\n\nVersion " + version + " for " + system + ".\n", readme, StringComparison.Ordinal);
        foreach (var section in new[] { "## Download and play", "## Controls", "## Command line", "## Saves and logs" })
            Assert.Contains(section, readme, StringComparison.Ordinal);
        Assert.Contains(name + extension, readme, StringComparison.Ordinal);
        foreach (var notHere in new[] { "## On a fresh machine", "## For maintainers", "<!--", "<version>" })
            Assert.DoesNotContain(notHere, readme, StringComparison.Ordinal);
        // The version is part of the searched text, so this catches another system's archive name
        // for this release, not a general mention of that system.
        foreach (var other in new[] { "linux-x64", "win-x64", "osx-arm64" }.Where(r => r != rid))
            Assert.DoesNotContain($"coilrush-{version}-{other}", readme, StringComparison.Ordinal);
    }

    [LinuxDisplayFact]
    public void Linux_build_unpacked_alone_starts_without_the_sdk_and_shows_the_menu()
    {
        var folder = _release.Folder("linux-x64");
        string version = ReleaseBuild.VersionOf(folder, "linux-x64");
        var unpacked = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        // Extraction needs the target directory to exist already. With overwriteFiles false, an
        // archive holding the same file twice throws instead of passing quietly.
        using (var gz = new GZipStream(File.OpenRead(Path.Combine(_release.Out, Path.GetFileName(folder) + ".tar.gz")), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        var exe = Path.Combine(unpacked, Path.GetFileName(folder), "coilrush");

        var (versionExit, versionOutput) = RunWithoutSdk(exe, "--version");
        Assert.True(versionExit == 0, $"coilrush --version exited with {versionExit}:\n{versionOutput}");
        // Build metadata after a plus sign is cut off before comparing: "1.2.3+abc" becomes
        // "1.2.3", the form the folder name has.
        Assert.Equal(version, versionOutput.Trim().Split('+')[0]);

        var shot = Path.Combine(_dir, "menu.png");
        var data = Path.Combine(_dir, "data");
        var (exitCode, output) = RunWithoutSdk(exe, "--frames", "150", "--screenshot", shot, "--data-dir", data);
        Assert.True(exitCode == 0, $"coilrush exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");

        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // The size is checked first because the boxes below are fixed pixel positions, which mean
        // nothing at another resolution.
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The menu, past the start-up scene's second: the title in gold across the top, the PLAY button in green below the middle.
        int gold = Count(png, 300, 60, 980, 180, 0xFF, 0xB7, 0x03);
        // This box is 380 by 130, or 49,400 pixels, so the 20,000 threshold asks for roughly 40
        // percent green and leaves room for the label and edges.
        int green = Count(png, 450, 525, 830, 655, 0x4C, 0xC9, 0x6B);
        Assert.True(gold > 8000, $"No gold title at the top ({gold} gold pixels).");
        Assert.True(green > 20000, $"No green PLAY button ({green} green pixels).");
    }

    /// <summary>Pixels within a small distance of a colour in the box from (x0, y0) to (x1, y1).</summary>
    private static int Count(PngImage png, int x0, int y0, int x1, int y1, byte r, byte g, byte b)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixels[y * png.Width + x];
                // A pixel holds red in its lowest byte, then green, then blue. The subtraction is
                // done in int, so it cannot wrap: for a target of 0x03, values 0 to 19 match.
                if (Math.Abs((byte)p - r) <= 16 && Math.Abs((byte)(p >> 8) - g) <= 16 && Math.Abs((byte)(p >> 16) - b) <= 16) n++;
            }
        return n;
    }

    /// <summary>Runs the executable as a player's machine would: no dotnet on the PATH, no .NET variables.</summary>
    private (int ExitCode, string Output) RunWithoutSdk(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // ToList takes a copy of the keys first, as the loop removes entries from the collection
        // being filtered.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("COREHOST_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        var path = (psi.Environment.TryGetValue("PATH", out var value) ? value ?? "" : "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        // A PATH directory holding a dotnet file is dropped whole, along with any other tools in
        // it. The executable is started by its full path, so it does not depend on what remains.
        psi.Environment["PATH"] = string.Join(':', path.Where(d => !File.Exists(Path.Combine(d, "dotnet"))));
        Assert.DoesNotContain("DOTNET_ROOT", psi.Environment.Keys);

        return ProcessRun.ToEnd(psi);
    }

    private static Dictionary<string, UnixFileMode> TarEntries(string archive)
    {
        // Tar entries are read in sequence and a repeated name keeps the last mode, whereas
        // ToDictionary in ZipEntries throws on a repeat.
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e) entries[e.Name] = e.Mode;
        return entries;
    }

    private static Dictionary<string, UnixFileMode> ZipEntries(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        return zip.Entries.ToDictionary(e => e.FullName, _ => UnixFileMode.None, StringComparer.Ordinal);
    }
}
