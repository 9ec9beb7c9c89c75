namespace CoilRush.Window.Tests;

/// <summary>A fact that needs Linux and an X display: the release tests run the Linux build they make.</summary>
public sealed class LinuxDisplayFactAttribute : FactAttribute
{
    public LinuxDisplayFactAttribute() => Skip = Missing();

    /// <summary>Why such a test cannot run here, or null when it can.</summary>
    internal static string? Missing() => !OperatingSystem.IsLinux()
        ? "Builds and runs the Linux release: Linux only."
        : new DisplayFactAttribute().Skip;
}
