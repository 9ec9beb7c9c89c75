using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Developer keys: L levels the player up as if it had eaten.</summary>
public sealed class DebugKeys : Behaviour
{
    protected override void Update()
    {
        var player = GameplayManager.instance?.playerSnake;
        if (player == null) return;
        if (World.Input.WasPressed(Key.L))
        {
            if ((player.Level + 1) % 5 == 0) player.AddBody();
            player.LevelUp(false);
        }
    }
}
