using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The whole input state as a frame's readers see it: the keys and pad buttons as bit masks (one
/// bit per enum value), the pointer, wheel and sticks, and the window's focus.
/// </summary>
internal struct InputSnapshot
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
}
