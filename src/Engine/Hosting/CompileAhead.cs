using System.Reflection;
using System.Runtime.CompilerServices;

namespace CoilRush.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on worker threads at start-up, so the first frame,
/// the first Play and the first wheel visit meet compiled code instead of compiling it in their
/// frame. Only the first compilation is taken off the main thread: the runtime still counts calls
/// and optimises the hot methods as it would have.
/// </summary>
public static class CompileAhead
{
    private static int s_started;

    /// <summary>Starts the workers once a process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies) => Start(2, assemblies);

    public static void Start(int workers, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        workers = Math.Clamp(workers, 1, Math.Max(1, Environment.ProcessorCount / 2));
        var threads = new Thread[workers];
        for (int k = 0; k < workers; k++)
        {
            int share = k;
            // Even the reflection runs on the workers. Each takes every n-th type of each assembly,
            // in the order given, which is the order start-up needs them in.
            threads[k] = new Thread(() =>
            {
                foreach (var assembly in assemblies) Prepare(assembly, share, workers);
            })
            {
                IsBackground = true,
                Name = "CompileAhead" + k,
                Priority = ThreadPriority.BelowNormal,
            };
        }
        foreach (var t in threads) t.Start();
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Prepare(Assembly assembly, int share, int workers)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        for (int i = share; i < types.Length; i += workers)
        {
            var type = types[i];
            // Open generic code has no one body to compile; its uses compile with their type arguments.
            if (type == null || type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(All)) Prepare(m);
            foreach (var c in type.GetConstructors(All)) Prepare(c);
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        // P/Invoke and runtime-provided bodies (delegates' Invoke) are not compiled from IL.
        var impl = m.GetMethodImplementationFlags();
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0 || (impl & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
#pragma warning disable CA1031 // a method that cannot be compiled ahead is compiled on first call, as without this
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
