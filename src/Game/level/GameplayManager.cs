using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The level controller.</summary>
public sealed class GameplayManager : Behaviour
{
    public static GameplayManager? instance;

    public Joystick? joystick;
    public PlayerSnake? player;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The player's snake died in the arena phase.</summary>
    public void playerInGameDeath() => World.Log.Info("Player died in the arena");

    /// <summary>The boss ate the player.</summary>
    public void KilledByBoss() => World.Log.Info("Player killed by the boss");
}
