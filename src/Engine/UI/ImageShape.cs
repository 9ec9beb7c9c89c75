/*
 * Selects a UIImage's outline, such as the joystick's ring.
 */
namespace CoilRush.Engine;

/// <summary>
/// Rect is zero, so it's the default.
/// </summary>
public enum ImageShape { Rect, RoundedRect, Circle, Ring }
