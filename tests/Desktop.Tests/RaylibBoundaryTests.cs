using System.Reflection;
using System.Runtime.InteropServices;

namespace CoilRush.Desktop.Tests;

/// <summary>raylib stays in the desktop: the engine and the game reach it through no reference at all.</summary>
public sealed class RaylibBoundaryTests
{
    public static TheoryData<Type, bool> Assemblies => new()
    {
        { typeof(Engine.World), false },
        { typeof(Game.GameBootstrap), false },
        { typeof(DesktopHost), true }, // the walk does find it where it is
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Raylib_is_referenced_only_by_the_desktop(Type typeInAssembly, bool reachesRaylib)
    {
        var assembly = typeInAssembly.Assembly;
        var path = RaylibPath(assembly);
        if (reachesRaylib) Assert.NotNull(path);
        else Assert.True(path == null, $"{assembly.GetName().Name} reaches raylib: {path}");
    }

    /// <summary>The chain of references from the assembly to a raylib one, or null.</summary>
    private static string? RaylibPath(Assembly root)
    {
        string runtime = RuntimeEnvironment.GetRuntimeDirectory();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var queue = new Queue<(AssemblyName Name, string Path)>();
        queue.Enqueue((root.GetName(), root.GetName().Name!));
        while (queue.Count > 0)
        {
            var (name, path) = queue.Dequeue();
            if (!seen.Add(name.Name!)) continue;
            if (name.Name!.Contains("raylib", StringComparison.OrdinalIgnoreCase)) return path;
            var assembly = Assembly.Load(name);
            // The runtime's own assemblies reference nothing of ours; every package is walked.
            if (assembly.Location.StartsWith(runtime, StringComparison.Ordinal)) continue;
            foreach (var r in assembly.GetReferencedAssemblies())
                queue.Enqueue((r, $"{path} -> {r.Name}"));
        }
        return null;
    }
}
