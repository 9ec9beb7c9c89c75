/*
 * Checks that flushing an existing folder succeeds and that a missing one fails with the system's
 * error number.
 */
namespace CoilRush.Engine.Tests.Storage;

public sealed class FolderSyncTests
{
    [Fact]
    public void AFolderIsFlushedAndAMissingOneSaysWhy()
    {
        var dir = Path.Combine(Path.GetTempPath(), "coilrush-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.True(FolderSync.Flush(dir, out int error), $"error {error}");
            // The missing folder is not tried on Windows, as the number below is a Unix one.
            if (OperatingSystem.IsWindows()) return;
            Assert.False(FolderSync.Flush(Path.Combine(dir, "missing"), out error));
            Assert.Equal(2, error); // ENOENT
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
