using Rl = Raylib_cs;

namespace CoilRush.Desktop;

/// <summary>
/// A replay's own keys in the window: 1 to 4 (or [ and ]) set the speed to ½×, 1×, 2× or 4×, P or
/// Space pause and go on, Esc ends the replay. The recording drives the game, so no key of the
/// window reaches it.
/// </summary>
internal sealed class ReplayControls
{
    public static readonly double[] Speeds = [0.5, 1, 2, 4];

    private static readonly Rl.KeyboardKey[] s_speedKeys = [Rl.KeyboardKey.One, Rl.KeyboardKey.Two, Rl.KeyboardKey.Three, Rl.KeyboardKey.Four];

    private int _speed = 1;

    public double Speed => Speeds[_speed];
    public bool Paused { get; private set; }

    /// <summary>Esc was pressed: the window closes.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The clock the fixed-step loop reads: real seconds times the speed, standing while paused.</summary>
    public double Clock { get; private set; }

    /// <summary>Reads this poll's keys; returns whether the speed or the pause changed (the badge wants a draw).</summary>
    public bool Read(IInputDevice device)
    {
        var (speed, paused) = (_speed, Paused);
        for (int i = 0; i < s_speedKeys.Length; i++)
            if (InputMapper.Pressed(device, s_speedKeys[i])) _speed = i;
        if (InputMapper.Pressed(device, Rl.KeyboardKey.LeftBracket)) _speed = Math.Max(0, _speed - 1);
        if (InputMapper.Pressed(device, Rl.KeyboardKey.RightBracket)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (InputMapper.Pressed(device, Rl.KeyboardKey.P) || InputMapper.Pressed(device, Rl.KeyboardKey.Space)) Paused = !Paused;
        if (InputMapper.Pressed(device, Rl.KeyboardKey.Escape)) Stopped = true;
        return speed != _speed || paused != Paused;
    }

    /// <summary>Moves the clock on by <paramref name="realSeconds"/> at the current speed.</summary>
    public void Advance(double realSeconds)
    {
        if (!Paused && realSeconds > 0) Clock += realSeconds * Speed;
    }

    /// <summary>The badge's text: "REPLAY 2x", or "REPLAY PAUSED".</summary>
    public string Badge => Paused ? "REPLAY  PAUSED" : _speed switch { 0 => "REPLAY  0.5x", 1 => "REPLAY  1x", 2 => "REPLAY  2x", _ => "REPLAY  4x" };
}
