namespace CoilRush.Window.Tests;

/// <summary>A theory that needs what <see cref="LinuxDisplayFactAttribute"/> needs.</summary>
public sealed class LinuxDisplayTheoryAttribute : TheoryAttribute
{
    public LinuxDisplayTheoryAttribute() => Skip = LinuxDisplayFactAttribute.Missing();
}
