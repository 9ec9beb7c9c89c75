/*
 * Lists the fill choices; None is zero, hence the default value.
 */
namespace CoilRush.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
