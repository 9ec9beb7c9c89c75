using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests;

/// <summary>Plays the game with the keyboard and the gamepad, and reads where the focus is.</summary>
internal static class Keys
{
    /// <summary>
    /// Taps keys by name, comma-separated, a frame each: arrows, Tab, ShiftTab, Enter, Space, Esc,
    /// and Pad followed by a gamepad button (PadSouth, PadEast, PadDpadDown...).
    /// </summary>
    public static void Press(this GameHarness g, string keys)
    {
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (k)
            {
                case "ShiftTab":
                    g.World.Input.SetKey(Key.LeftShift, true);
                    g.Tap(Key.Tab);
                    g.World.Input.SetKey(Key.LeftShift, false);
                    break;
                case "Esc": g.Tap(Key.Escape); break;
                case var p when p.StartsWith("Pad", StringComparison.Ordinal):
                    var b = Enum.Parse<GamepadButton>(p[3..]);
                    g.World.Input.SetGamepadButton(b, true);
                    g.Step();
                    g.World.Input.SetGamepadButton(b, false);
                    break;
                default: g.Tap(Enum.Parse<Key>(k)); break;
            }
        }
    }

    public static FocusNavigator Navigator(this GameHarness g) => g.World.GetService<FocusNavigator>()!;

    /// <summary>The focused button's path from its canvas ("UI/MainMenu/PlayButton"), or null.</summary>
    public static string? Focused(this GameHarness g) => PathOf(g.Navigator().Focused?.Transform);

    public static string? PathOf(Transform? t)
    {
        if (t == null) return null;
        var parts = new List<string>();
        for (; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
