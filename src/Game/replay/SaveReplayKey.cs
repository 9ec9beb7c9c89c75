using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>R on a board saves the level just played, as its SAVE REPLAY button does.</summary>
public sealed class SaveReplayKey : Behaviour
{
    public UIButton? button;

    protected override void Update()
    {
        if (!World.Input.WasPressed(Key.R) || button is not { } b || !b.IsActiveAndEnabled || !b.IsInteractable()) return;
        World.Input.Consume(Key.R);
        ReplaySession.instance?.SaveLevel();
    }
}
