/*
 * Gamepad buttons whose held and pressed states InputState keeps.
 */
namespace CoilRush.Engine;

/// <summary>
/// Values are bit positions in snapshot masks (West is 1 &lt;&lt; 2), so reordering changes what
/// recorded masks mean; stay below 32.
/// </summary>
public enum GamepadButton { South, East, West, North, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight }
