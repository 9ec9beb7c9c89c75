namespace CoilRush.Window.Tests;

/// <summary>A theory that needs what <see cref="DisplayFactAttribute"/> needs.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = new DisplayFactAttribute().Skip;
}
