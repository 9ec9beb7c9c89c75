/*
 * Locates the built coilrush.dll for the window tests: a path in COILRUSH_DLL wins, otherwise the
 * search climbs from the test's own output folder to the nearest ancestor that holds src/Desktop.
 * Every failure throws, so a returned path named an existing file when it was checked.
 */
namespace CoilRush.Window.Tests;

/// <summary>Finds coilrush.dll as built from src/Desktop, in the configuration this test was built in.</summary>
internal static class GameExecutable
{
    public static string Find()
    {
        var overridePath = Environment.GetEnvironmentVariable("COILRUSH_DLL");
        if (!string.IsNullOrEmpty(overridePath))
            return File.Exists(overridePath) ? overridePath : throw new FileNotFoundException($"COILRUSH_DLL points at nothing: {overridePath}");

        // The test runs from tests/Window.Tests/bin/<Configuration>/<tfm>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string configuration = here.Parent?.Name ?? "Debug";

        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var desktop = Path.Combine(dir.FullName, "src", "Desktop");
            if (!Directory.Exists(desktop)) continue;
            var dll = Path.Combine(desktop, "bin", configuration, tfm, "coilrush.dll");
            // The nearest src/Desktop settles the search: a missing dll throws rather than
            // climbing on, so a build from another checkout or configuration is not run by
            // mistake.
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"The game is not built: {dll} is missing. Build src/Desktop ({configuration}) first.");
        }
        throw new DirectoryNotFoundException($"No src/Desktop above {here.FullName}.");
    }
}
