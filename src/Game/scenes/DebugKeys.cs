using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Developer keys, only with <see cref="BootOptions.Dev"/>: L levels the player up as if it had eaten.</summary>
public sealed class DebugKeys : Behaviour
{
    private bool _enabled;

    protected override void Start() => _enabled = World.GetService<BootOptions>()?.Dev == true;

    protected override void Update()
    {
        if (!_enabled) return;
        var player = GameplayManager.instance?.playerSnake;
        if (player == null) return;
        if (World.Input.WasPressed(Key.L))
        {
            if ((player.Level + 1) % 5 == 0) player.AddBody();
            player.LevelUp(false);
        }
    }
}
