using System.Diagnostics;

namespace CoilRush.Window.Tests;

/// <summary>
/// The release folders and archives as release.sh makes them, built on first use into a temporary
/// folder shared by a test class (about a minute), or taken from COILRUSH_RELEASE_DIR when that
/// names a folder the script already filled.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    private static readonly string? s_given = Environment.GetEnvironmentVariable("COILRUSH_RELEASE_DIR") is { Length: > 0 } g ? g : null;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-release-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<string> _out;

    public ReleaseBuild() => _out = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder holding coilrush-VERSION-RID/ and its archive for every system.</summary>
    public string Out => _out.Value;

    /// <summary>The release folder of one system.</summary>
    public string Folder(string rid)
    {
        var found = Directory.GetDirectories(Out, $"coilrush-*-{rid}");
        Assert.True(found.Length == 1, $"Expected one coilrush-VERSION-{rid} folder in {Out}, found: {string.Join(", ", found.Select(Path.GetFileName))}");
        return found[0];
    }

    /// <summary>The version a folder's name gives.</summary>
    public static string VersionOf(string folder, string rid)
    {
        var name = Path.GetFileName(folder);
        return name["coilrush-".Length..^(rid.Length + 1)];
    }

    private string Build()
    {
        if (s_given != null)
            return Directory.Exists(s_given) ? s_given : throw new DirectoryNotFoundException($"COILRUSH_RELEASE_DIR points at nothing: {s_given}");

        var script = FindScript();
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { script, "--out", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("bash did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A safety net against a hung build, not a speed check.
        if (!p.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("release.sh did not finish in 20 minutes.");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"release.sh exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
        return _dir;
    }

    private static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "release.sh");
            if (File.Exists(script) && File.Exists(Path.Combine(dir.FullName, "CoilRush.slnx"))) return script;
        }
        throw new FileNotFoundException($"No release.sh above {AppContext.BaseDirectory}.");
    }

    public void Dispose()
    {
        if (!Directory.Exists(_dir)) return;
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a file still held by a killed run */ }
    }
}
