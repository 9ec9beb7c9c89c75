using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Every named sound source of the level.</summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public AudioSource? wallCollide;
    public AudioSource? speedPickLoop;
    public AudioSource? magnetPickLoop;
    public AudioSource? shieldPickLoop;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
