namespace CoilRush.Game;

/// <summary>
/// The part of a scroll view this game needs: its two normalized positions (0..1). The engine has no
/// scroll view yet; the UI's scroll view implements this on the same object.
/// </summary>
public interface IScrollView
{
    float horizontalNormalizedPosition { get; set; }
    float verticalNormalizedPosition { get; set; }
}
