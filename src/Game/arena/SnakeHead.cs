using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The head's contact component: decides what every contact of the head trigger does.</summary>
public sealed class SnakeHead : Behaviour
{
    public SnakeBase snakle = null!;
    public GameObject? _boostFX;
    public GameObject? _magnetFX;
    public bool feedEatTime;
    public bool cooldownBodyEating;
    public bool cooldownHeadEating;
    public SnakeHead? b;
    public SnakeBody? bEnterBod;

    protected override void OnTriggerEnter(Collider other)
    {
        if (snakle == null) return;
        if (other.GameObject.CompareTag("Wall")) wallRule();
    }

    private void wallRule()
    {
        snakle.OnCollideWall();
        snakle.spawnHitPart();
    }

    /// <summary>Hides the speed and magnet effects (death switches them off).</summary>
    public void hidePowerEffects()
    {
        _boostFX?.SetActive(false);
        _magnetFX?.SetActive(false);
    }

    /// <summary>Mouth back to its normal size.</summary>
    public void resetMouth() { }
}
