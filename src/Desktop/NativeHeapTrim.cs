using System.Runtime.InteropServices;

namespace CoilRush.Desktop;

/// <summary>
/// Gives the C heap's free memory back to the system (glibc's malloc_trim). The GL driver's copies
/// of a level's meshes and textures are freed a level later, and glibc keeps what was freed for
/// reuse: without a trim the window's resident memory crept up a few MB a level while the memory in
/// use stayed flat. Does nothing where there is no glibc.
/// </summary>
internal static unsafe class NativeHeapTrim
{
    private static delegate* unmanaged[Cdecl]<nuint, int> s_trim;
    private static bool s_looked;

    public static void Release()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (OperatingSystem.IsLinux()
                && NativeLibrary.TryLoad("libc.so.6", out var libc)
                && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
                s_trim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        }
        if (s_trim != null) s_trim(0);
    }
}
