/*
 * Drives ReplayControls with a fake keyboard and checks the speed, clock and badge that result.
 * Keys act only through Read, and time passes only through Advance, which adds the given seconds
 * times the speed unless the replay is paused. The tests therefore press first and advance
 * afterwards.
 */
using Rl = Raylib_cs;

namespace CoilRush.Desktop.Tests;

/// <summary>A replay's keys in the window: its speed and its pause, on the clock its frames follow.</summary>
public sealed class ReplayControlsTests
{
    private readonly FakeInput _device = new();
    private readonly ReplayControls _replay = new();

    /// <summary>
    /// Plays one whole key press and returns what Read reported. The device moves to its next poll
    /// and the key is let go afterwards, so pressing the same key again counts as a new press.
    /// </summary>
    private bool Press(params Rl.KeyboardKey[] keys)
    {
        _device.Press(keys);
        bool changed = _replay.Read(_device);
        _device.NextPoll();
        _device.Down.Clear();
        return changed;
    }

    [Theory]
    [InlineData(new Rl.KeyboardKey[] { }, 1.0, "REPLAY  1x")]
    [InlineData(new[] { Rl.KeyboardKey.One }, 0.5, "REPLAY  0.5x")]
    [InlineData(new[] { Rl.KeyboardKey.Three }, 2.0, "REPLAY  2x")]
    [InlineData(new[] { Rl.KeyboardKey.Four }, 4.0, "REPLAY  4x")]
    [InlineData(new[] { Rl.KeyboardKey.Four, Rl.KeyboardKey.Two }, 1.0, "REPLAY  1x")]
    [InlineData(new[] { Rl.KeyboardKey.RightBracket }, 2.0, "REPLAY  2x")]
    [InlineData(new[] { Rl.KeyboardKey.RightBracket, Rl.KeyboardKey.RightBracket, Rl.KeyboardKey.RightBracket }, 4.0, "REPLAY  4x")] // no faster than 4x
    [InlineData(new[] { Rl.KeyboardKey.LeftBracket, Rl.KeyboardKey.LeftBracket }, 0.5, "REPLAY  0.5x")] // no slower than half
    public void The_speed_keys_set_how_fast_the_clock_runs(Rl.KeyboardKey[] presses, double speed, string badge)
    {
        foreach (var k in presses) Press(k);
        // Two real seconds make the speed visible in the clock: at 0.5x it reads 1, at 4x it reads
        // 8.
        _replay.Advance(2.0);
        Assert.Equal(speed, _replay.Speed);
        Assert.Equal(2.0 * speed, _replay.Clock, 9);
        Assert.Equal(badge, _replay.Badge);
    }

    [Theory]
    [InlineData(Rl.KeyboardKey.P)]
    [InlineData(Rl.KeyboardKey.Space)]
    public void Pause_stops_the_clock_and_the_same_key_goes_on(Rl.KeyboardKey key)
    {
        // The clock stands at 1 when paused, ignores the 5 seconds that follow, and reads 2 after
        // one more second once resumed.
        _replay.Advance(1.0);
        Assert.True(Press(key));
        _replay.Advance(5.0);
        Assert.True(_replay.Paused);
        Assert.Equal(1.0, _replay.Clock, 9);
        Assert.Equal("REPLAY  PAUSED", _replay.Badge);
        // A key held over the next poll is no new press.
        _device.Down.Add(key);
        Assert.False(_replay.Read(_device));
        Assert.True(_replay.Paused);
        _device.Down.Clear();
        Press(key);
        _replay.Advance(1.0);
        Assert.Equal(2.0, _replay.Clock, 9);
    }

    [Fact]
    public void Esc_ends_the_replay()
    {
        Assert.False(_replay.Stopped);
        Press(Rl.KeyboardKey.Escape);
        Assert.True(_replay.Stopped);
    }
}
