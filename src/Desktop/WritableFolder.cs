namespace CoilRush.Desktop;

/// <summary>
/// Whether the game can keep its files in a folder: the folder is made if missing and a probe file
/// written and removed, so a bad folder is named at start and not by a later save's "could not find file".
/// </summary>
internal static class WritableFolder
{
    /// <summary>"cannot write to DIR: reason", or null when a file could be written there.</summary>
    public static string? Problem(string dir)
    {
        try
        {
            dir = Path.GetFullPath(dir);
            if (File.Exists(dir)) return Cannot(dir, "it is a file, not a folder");
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".coilrush-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return Cannot(dir, "permission denied");
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return Cannot(dir, Reason(dir, e));
        }
    }

    private static string Cannot(string dir, string reason) => $"cannot write to {dir}: {reason}.";

    private static string Reason(string dir, Exception e)
    {
        // A file where a parent folder should be is the usual mistake, and the runtime calls it a missing path.
        for (var parent = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"{parent} is a file, not a folder";
        if (e is ArgumentException or NotSupportedException) return "not a valid folder name";
        if (e is FileNotFoundException or DirectoryNotFoundException) return "no folder can be made there";
        // The runtime's text ends in the path, already named.
        var text = e.Message;
        int cut = text.IndexOf(" : '", StringComparison.Ordinal);
        return (cut > 0 ? text[..cut] : text).TrimEnd('.');
    }
}
