namespace CoilRush.Engine;

/// <summary>Keys the game reads. The desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right, W, A, S, D, L, P, M, R, F1, F2, F3, F11, F12, LeftAlt, RightAlt, LeftShift, RightShift,
}
