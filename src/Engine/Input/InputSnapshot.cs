using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The whole input state as a frame's readers see it: the keys and pad buttons as bit masks (one
/// bit per enum value), the pointer, wheel and sticks, and the window's focus.
/// </summary>
internal struct InputSnapshot : IEquatable<InputSnapshot>
{
    public Vector2 Screen;
    public Vector2 Pointer;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    public Vector2 Wheel;
    public Vector2 Pad;
    public bool PadConnected;
    public bool HasScripted;
    public Vector2 Scripted;
    public ulong Keys;
    public ulong KeysPressed;
    public ulong KeysReleased;
    public uint PadDown;
    public uint PadPressed;
    public long KeyPresses;
    public bool Focus;
    /// <summary>The scripted stick as the script left it, later in the input systems than the rest was taken.</summary>
    public bool HasScriptedAfter;
    public Vector2 ScriptedAfter;

    public readonly bool Equals(InputSnapshot o) =>
        Bits(Screen) == Bits(o.Screen) && Bits(Pointer) == Bits(o.Pointer) && Bits(Wheel) == Bits(o.Wheel) && Bits(Pad) == Bits(o.Pad)
        && Bits(Scripted) == Bits(o.Scripted) && Bits(ScriptedAfter) == Bits(o.ScriptedAfter) && Flags == o.Flags && Keys == o.Keys && KeysPressed == o.KeysPressed
        && KeysReleased == o.KeysReleased && PadDown == o.PadDown && PadPressed == o.PadPressed && KeyPresses == o.KeyPresses;

    public static bool operator ==(InputSnapshot a, InputSnapshot b) => a.Equals(b);
    public static bool operator !=(InputSnapshot a, InputSnapshot b) => !a.Equals(b);

    public override readonly bool Equals(object? obj) => obj is InputSnapshot o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Bits(Pointer), Bits(Scripted), Keys, Flags);

    /// <summary>The seven flags in one byte, as the track stores them.</summary>
    public int Flags
    {
        readonly get => (PointerDown ? 1 : 0) | (PointerPressed ? 2 : 0) | (PointerReleased ? 4 : 0) | (PadConnected ? 8 : 0)
            | (HasScripted ? 16 : 0) | (Focus ? 32 : 0) | (HasScriptedAfter ? 64 : 0);
        set
        {
            PointerDown = (value & 1) != 0;
            PointerPressed = (value & 2) != 0;
            PointerReleased = (value & 4) != 0;
            PadConnected = (value & 8) != 0;
            HasScripted = (value & 16) != 0;
            Focus = (value & 32) != 0;
            HasScriptedAfter = (value & 64) != 0;
        }
    }

    // Compared bit for bit: a replay must see the very floats the recording saw.
    private static ulong Bits(Vector2 v) => ((ulong)(uint)BitConverter.SingleToInt32Bits(v.X) << 32) | (uint)BitConverter.SingleToInt32Bits(v.Y);
}
