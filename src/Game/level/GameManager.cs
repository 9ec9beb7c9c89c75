using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Holds the game-wide flags and the skin table for this level.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public bool isGameStarted;
    public bool isGameEnded;
    public PlayerData playerData = PlayerData.Default;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
