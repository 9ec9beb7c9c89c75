using System.Runtime.InteropServices;

namespace CoilRush.Engine;

/// <summary>
/// Makes a folder's entries durable: a rename is only on the disk once the folder holding it is
/// flushed, and .NET cannot open a folder to flush it, so on Linux and macOS this opens it
/// read-only and fsyncs it. Windows flushes the entries with the file, so there it does nothing.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacCloseOnExec = 0x1000000;

    /// <summary>True when the folder's entries are on the disk (or the system needs no such step); else the system's error number.</summary>
    public static bool Flush(string folder, out int error)
    {
        error = 0;
        if (OperatingSystem.IsWindows()) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        int flags = ReadOnly | (OperatingSystem.IsMacOS() ? MacCloseOnExec : LinuxCloseOnExec);
        int fd = Open(folder, flags);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return false;
        }
        bool ok = Fsync(fd) == 0;
        if (!ok) error = Marshal.GetLastPInvokeError();
        _ = Close(fd);
        return ok;
    }

    // open(2) takes a mode only with O_CREAT, which is never passed here, so the two-argument form is safe.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
