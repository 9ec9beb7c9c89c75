using System.Globalization;

namespace CoilRush.Desktop;

/// <summary>Where F12 puts a screenshot: the data folder's screenshots/ folder, one file per shot, named by local date and time.</summary>
internal static class ScreenshotFile
{
    public const string FolderName = "screenshots";

    /// <summary>A path not yet taken: <c>coilrush-2025-06-01_14-03-09.png</c>, then <c>_2</c>, <c>_3</c>, ... within one second.</summary>
    public static string PathFor(string dataFolder, DateTime now, Func<string, bool> exists)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        var stem = "coilrush-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}_{n}.png"));
        return path;
    }
}
