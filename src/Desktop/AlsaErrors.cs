using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CoilRush.Desktop;

/// <summary>
/// libasound prints every failed probe of a missing sound card to stderr, dozens of lines on a machine
/// without sound (a virtual screen has none). Its error handler is replaced by one that says nothing;
/// the game tells once that it runs silently.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_silenced;

    /// <summary>Before the audio device opens. Does nothing where libasound is not installed.</summary>
    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux()) return;
        // The audio library loads the same libasound.so.2 later, so the handler set here is the one it meets.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        s_silenced = true;
    }

    // The handler is declared with trailing varargs; one that reads none of them can ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
