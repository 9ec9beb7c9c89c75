using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>UI 2D triggers: a pointer over a wheel whose pins turn past it.</summary>
public sealed class UITriggerTests
{
    private sealed class Heard : Behaviour, IUITriggerHandler
    {
        public readonly List<string> Events = new();
        public void OnUITriggerEnter(UITrigger2D other) => Events.Add("enter " + other.GameObject.Name);
        public void OnUITriggerExit(UITrigger2D other) => Events.Add("exit " + other.GameObject.Name);
    }

    private readonly World _w = UiKit.NewWorld();
    private readonly UIRect _wheel;
    private readonly Heard _pointer;
    private readonly Heard _pin;

    public UITriggerTests()
    {
        var c = Canvas.Create(_w, "C");
        // A wheel centred at (640, 360), radius 200; the pointer just above its top.
        _wheel = UIRect.Create("Wheel", c.Transform).SetRect(440, 160, 400, 400);
        var pointer = UIRect.Create("Pointer", c.Transform).SetRect(630, 160, 20, 20);
        pointer.GameObject.AddComponent<UITrigger2D>().Radius = 10f;
        _pointer = pointer.GameObject.AddComponent<Heard>();
        // The pin sits on the rim at the right: a quarter turn anticlockwise brings it to the top.
        var pin = UIRect.Create("Pin", _wheel.Transform).SetRect(385, 185, 30, 30);
        pin.GameObject.AddComponent<UITrigger2D>().Radius = 8f;
        _pin = pin.GameObject.AddComponent<Heard>();
    }

    private void TurnTo(float degrees)
    {
        _wheel.Rotation = degrees;
        _w.Step();
    }

    [Fact]
    public void The_pin_enters_the_pointer_as_the_wheel_turns_it_there_and_leaves_as_it_turns_on()
    {
        TurnTo(0f);
        TurnTo(80f); // 200 units out, 10 degrees short: about 35 units off
        Assert.Empty(_pointer.Events);
        TurnTo(88f);
        TurnTo(90f);
        TurnTo(92f);
        Assert.Equal(["enter Pin"], _pointer.Events);
        Assert.Equal(["enter Pointer"], _pin.Events);
        TurnTo(100f);
        Assert.Equal(["enter Pin", "exit Pin"], _pointer.Events);
        Assert.Equal(["enter Pointer", "exit Pointer"], _pin.Events);
        // At time scale 0 too: the wheel of a frozen game still ticks.
        _w.TimeScale = 0f;
        TurnTo(90f);
        Assert.Equal(3, _pointer.Events.Count);
    }

    [Fact]
    public void A_disabled_pin_drops_its_pair_quietly_and_enters_again_when_back()
    {
        TurnTo(90f);
        _pin.GetComponent<UITrigger2D>()!.Enabled = false;
        _w.Step();
        Assert.Equal(["enter Pin"], _pointer.Events);
        _pin.GetComponent<UITrigger2D>()!.Enabled = true;
        _w.Step();
        Assert.Equal(["enter Pin", "enter Pin"], _pointer.Events);
        Assert.Equal(1, _w.GetService<UISystem>()!.Overlaps.ActivePairs);
    }

    [Fact]
    public void Triggers_of_different_canvases_never_meet()
    {
        var other = Canvas.Create(_w, "Other", sortOrder: 5);
        var far = UIRect.Create("Far", other.Transform).SetRect(630, 160, 20, 20);
        far.GameObject.AddComponent<UITrigger2D>();
        TurnTo(0f);
        Assert.Empty(_pointer.Events);
        Assert.Equal(new Vector2(640, 170), far.GetDrawnCenter());
    }
}
