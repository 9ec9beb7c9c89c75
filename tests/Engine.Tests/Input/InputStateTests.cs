/*
 * Checks the press and release edges that InputState derives from the levels written to it. Each
 * test writes keys or pad buttons directly and uses a world step to end the frame, because edges
 * last for one frame while held keys carry over.
 */
namespace CoilRush.Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly World _w = new(1);
    private InputState In => _w.Input;

    [Fact]
    public void ScriptedKeys_SurviveTheDeviceWritingItsStateEachPoll_AndEdgesComeOnceFromEitherSource()
    {
        In.SetScriptedKey(Key.Up, true);
        Assert.True(In.WasPressed(Key.Up));
        _w.Step();

        In.SetKey(Key.Up, false); // the window writes "not down" every poll
        Assert.True(In.IsDown(Key.Up));
        Assert.False(In.WasReleased(Key.Up));

        In.SetKey(Key.Up, true);  // the real key joins in: no second press
        Assert.False(In.WasPressed(Key.Up));
        // The key is down while either source holds it, so the release edge comes only after both
        // have let go.
        In.SetScriptedKey(Key.Up, false);
        In.SetKey(Key.Up, false);
        Assert.True(In.WasReleased(Key.Up));
        Assert.False(In.IsDown(Key.Up));
        Assert.Equal(1, In.KeyPresses);
    }

    [Fact]
    public void KeyPresses_CountEveryPressEdgeOfKeysAndPadButtons_NotHeldKeys()
    {
        In.SetKey(Key.Enter, true);
        In.SetKey(Key.Enter, true);
        _w.Step();
        In.SetKey(Key.Enter, true);
        In.SetKey(Key.Enter, false);
        In.SetKey(Key.Enter, true); // a second tap within one frame
        In.SetGamepadButton(GamepadButton.South, true);
        In.SetGamepadButton(GamepadButton.South, true);
        // Enter's first press, its second tap and South make three; repeated writes of a held key
        // add nothing.
        Assert.Equal(3, In.KeyPresses);
    }

    [Fact]
    public void Consume_HidesThePressForTheRestOfTheFrame_KeepsTheKeyDown_AndTheNextPressCounts()
    {
        In.SetKey(Key.Escape, true);
        In.SetGamepadButton(GamepadButton.East, true);
        In.Consume(Key.Escape);
        In.Consume(GamepadButton.East);
        Assert.False(In.WasPressed(Key.Escape));
        Assert.False(In.WasPressed(GamepadButton.East));
        Assert.True(In.IsDown(Key.Escape));
        Assert.True(In.IsDown(GamepadButton.East));
        _w.Step();

        // Consuming hides one press, not the key: after a release, a new press shows again.
        In.SetKey(Key.Escape, false);
        In.SetKey(Key.Escape, true);
        Assert.True(In.WasPressed(Key.Escape));
    }
}
