using System.Runtime.InteropServices;

namespace CoilRush.Bench;

/// <summary>
/// What the C heap holds (glibc's mallinfo2 on Linux): the bytes raylib, Mesa and the runtime's
/// native parts have allocated and not freed. Beside the process's resident memory it tells a
/// native leak (this grows) from memory freed but kept by the allocator (this stays).
/// </summary>
internal static partial class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Info();

    /// <summary>Bytes in use in the C heap (arenas and mapped chunks), in MB; -1 where it cannot be read.</summary>
    public static double InUseMB()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            var i = Info();
            return (i.Uordblks + i.Hblkhd) / (1024.0 * 1024.0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
    }
}
