using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// An arena item (feed or power-up) or a spilled feed item. A mouth catches it, it flies into the
/// head, plays the feed sound for the player, and goes back to its field for respawning or back
/// to the pool it was spilled from.
/// </summary>
public sealed class GameItem : Behaviour
{
    public const float FlightTime = 0.2f;
    public const float FreshWindow = 0.25f;
    public const float EaterBlock = 0.5f;
    public const float FeedSoundGap = 0.5f;

    public Collider? _collider;
    public EGameItemType eItemType = EGameItemType.Feed;
    public FindRandomPoint? rand;
    public ObjectPool? bodyPart;
    public bool eatInTime;
    public int paintVal;
    public SnakeHead? currentCutFeedHead;

    // One flight tween per item, restarted for every catch, so eating allocates nothing.
    private Tween? _flight;
    private Vector3 _flightFrom;
    private Vector3 _flightTo;
    private SnakeHead? _flightHead;
    private Action<float>? _onFlight;
    private Action? _onLanded;

    /// <summary>True from a catch until the item is put away.</summary>
    public bool isFlying { get; private set; }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        ensureFlight();
    }

    // The flight is made once, while the scene is built, and only restarted by each catch.
    private void ensureFlight()
    {
        _onFlight ??= Fly;
        _onLanded ??= Landed;
        if (_flight == null)
        {
            _flight = World.Tweens.Value(0f, 1f, FlightTime, _onFlight).OnComplete(_onLanded);
            _flight.Target = Transform;
            _flight.Owner = GameObject;
            _flight.Kill();
        }
    }

    /// <summary>Starts the flight into the eater's head; a second catch during the flight is ignored.</summary>
    public void OnGet(SnakeHead head)
    {
        if (head == null || isFlying) return;
        isFlying = true;
        if (_collider != null) _collider.Enabled = false;
        _flightHead = head;
        _flightFrom = Transform.Position;
        _flightTo = head.Transform.Position;
        ensureFlight();
        _flight!.Restart();
    }

    private void Fly(float k) => Transform.Position = k >= 1f ? _flightTo : Vector3.Lerp(_flightFrom, _flightTo, k);

    private void Landed()
    {
        var head = _flightHead;
        _flightHead = null;
        if (head != null) OnReturn(head);
        else isFlying = false;
    }

    /// <summary>Puts the item away at the end of its flight.</summary>
    public void OnReturn(SnakeHead head)
    {
        isFlying = false;
        var isFeed = eItemType == EGameItemType.Feed;
        if (rand == null)
        {
            // Spilled feed goes back to the pool it came from.
            if (isFeed) playFeedSound(head, AudioManager.instance?.bodyFeed);
            if (bodyPart != null && bodyPart.IsSpawned(GameObject)) bodyPart.Despawn(GameObject);
            else
            {
                World.Log.Error($"GameItem '{GameObject.Name}' has neither a field nor a pool to go back to");
                GameObject.SetActive(false);
            }
            if (_collider != null) _collider.Enabled = true;
            return;
        }
        if (isFeed) playFeedSound(head, AudioManager.instance?.normalFeed);
        rand.despawnFeed(this);
        if (_collider != null) _collider.Enabled = true;
    }

    /// <summary>The feed-sound gate: at most one feed sound per half second, only for the player.</summary>
    private static void playFeedSound(SnakeHead? head, AudioSource? sound)
    {
        var gm = GameManager.instance;
        if (head == null || head.snakle == null || !head.snakle.isPLayer || gm == null || gm.delayInFeedAudio) return;
        gm.delayInFeedAudio = true;
        sound?.Play();
        gm.resetFeedAudio(FeedSoundGap);
    }

    /// <summary>Feed only: remembers the spilling snake's skin and opens the fresh window. Changes no material.</summary>
    public void SetMaterial(int skin)
    {
        if (eItemType != EGameItemType.Feed) return;
        paintVal = skin;
        eatInTime = true;
        // A reused item must not inherit the closing call of its previous spill.
        CancelInvoke(nameof(eatInTimePaint));
        Invoke(nameof(eatInTimePaint), FreshWindow);
    }

    public void eatInTimePaint() => eatInTime = false;

    /// <summary>Blocks that head from eating this item for half a second.</summary>
    public void OnGenerate(SnakeHead head)
    {
        currentCutFeedHead = head;
        CancelInvoke(nameof(resetss));
        Invoke(nameof(resetss), EaterBlock);
    }

    public void resetss() => currentCutFeedHead = null;

    /// <summary>A kept spilled item back from an unloading scene: as fresh, holding nothing of that scene.</summary>
    public void forgetScene()
    {
        currentCutFeedHead = null;
        _flightHead = null;
        isFlying = false;
        eatInTime = false;
        paintVal = 0;
    }
}
