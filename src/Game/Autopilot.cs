using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A simple bot for unattended runs. It presses the real buttons about a second after each screen
/// opens (Play, the revive offer: taken the first time in a level and declined the second, the
/// result board, the level complete screen; every fourth menu it visits the skin shop first, see
/// Autopilot.Shop.cs, and some menus the lucky wheel, see Autopilot.Wheel.cs), and steers by wandering between random points of the
/// arena, driving the scripted stick the joystick falls back to. In <see cref="AutopilotMode.Keys"/>
/// it touches no button: it holds and lets go of keys in the input state as a keyboard would,
/// moving the UI's focus to the button it wants with the arrows or Tab and pressing Enter, and
/// steering with the arrow keys in eight directions (it must then run before the UI's input).
///
/// An ad card stands for the device in front of the game: while one is up the bot lets go of the
/// stick and touches nothing but the card's close control, once it shows (in keys mode by focus
/// and Enter); it lets go of the steering already while the game's loading panel says a card is
/// coming (a boost's video in the arena, the wheel's double, an interstitial). The revive offer is taken through its rewarded card, and on every second level the
/// multiplied collection is taken (the plain one when no ad comes); the last level's quit waits
/// for the interstitial that came with its collection to be closed.
/// </summary>
public sealed partial class Autopilot : IFrameSystem
{
    private readonly int? _levels;
    private readonly AutopilotMode _mode;
    private Vector3 _goal;
    private double _nextGoalAt;
    private Rand? _rand; // its own source, so watching the bot never shifts the game's draws

    private GameplayManager? _seen;
    private string? _phase;
    private double _phaseSince;
    private bool _acted;
    private int _reviveOffers;
    private int _reloads;
    private bool _quitWanted;
    private bool _mulTried;       // the multiplied collection was pressed on this screen
    private double _mulAt;

    /// <summary>Real seconds the multiplied collection waits for its card before the plain one is taken.</summary>
    private const double MultiplyWait = 3.0;

    /// <param name="levels">Quit after this many level complete reloads; null plays on.</param>
    public Autopilot(int? levels = null, AutopilotMode mode = AutopilotMode.Pointer)
    {
        _levels = levels;
        _mode = mode;
    }

    public AutopilotMode mode => _mode;

    /// <summary>Level complete reloads seen so far.</summary>
    public int reloads => _reloads;

    /// <summary>
    /// Stopwatch ticks its steps took, added up: the benchmarks tell the bot's part of a frame
    /// (a player's hands cost the step nothing) from the game's own.
    /// </summary>
    public long stepTicks { get; private set; }

    public void Step(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { StepBot(world); }
        finally { stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    private void StepBot(World world)
    {
        var gp = GameplayManager.instance;
        if (gp != _seen)
        {
            if (_seen != null && _phase == "levelComplete")
            {
                _reloads++;
                if (_levels is int n && _reloads >= n) _quitWanted = true;
            }
            _seen = gp;
            _phase = null;
            _reviveOffers = 0;
            if (gp != null) newMenu();
            _mulTried = false;
        }
        if (OutsideServices.Of(world) is { IsCardShowing: true } services)
        {
            closeCard(world, services);
            return;
        }
        if (_quitWanted)
        {
            _quitWanted = false;
            world.Quit();
            return;
        }
        // The game's loading panel says a card is on its way: let go now, or the steering would
        // still be held in the frame the card comes up.
        var handsOff = adOnItsWay();
        if (_mode == AutopilotMode.Keys)
        {
            if (gp != null) pressKeys(world, gp);
            steer(world, !handsOff && gp != null && gp.phase is "arena" or "boss" ? gp.playerSnake : null);
            return;
        }
        if (gp != null) pressButtons(world, gp);
        steer(world, handsOff ? null : gp?.playerSnake);
    }

    /// <summary>A video or an interstitial was asked for and its loading panel is up.</summary>
    private static bool adOnItsWay() =>
        GameManager.instance is { } gm && (gm.watchAdLoadingPanel is { ActiveSelf: true } || gm.adLoadingPanel is { ActiveSelf: true });

    /// <summary>Notes a change of screen; returns the real seconds the current one has been up.</summary>
    private double trackPhase(World world, GameplayManager gp)
    {
        if (gp.phase != _phase)
        {
            enterPhase(_phase, gp.phase);
            _phase = gp.phase;
            _phaseSince = world.UnscaledTime;
            _acted = false;
            if (_phase == "revive") _reviveOffers++;
        }
        return world.UnscaledTime - _phaseSince;
    }

    private void pressButtons(World world, GameplayManager gp)
    {
        var waited = trackPhase(world, gp);
        pressOffers(world, gp, waited);
        switch (_phase)
        {
            case "menu" when waited >= 1.0:
                if (clickShop(world)) break;
                var target = menuTarget(world);
                if (target == BoardScreens.PlayButton) { if (!UIPath.ClickButton(world, target)) gp.startGame(); }
                else if (target != null) UIPath.ClickButton(world, target);
                break;
            case "revive" when waited >= 1.0 && !_acted:
                _acted = true;
                UIPath.ClickButton(world, _reviveOffers == 1 ? BoardScreens.ReviveButton : BoardScreens.NoThanksButton);
                break;
            case "result" when waited >= 1.0 && !_acted:
                _acted = UIPath.ClickButton(world, BoardScreens.ContinueButton);
                break;
            // The skin progress takes 1.5 s to fill; a won skin is taken before collecting.
            case "levelComplete" when waited >= 1.6 && !_acted:
                var choice = collectChoice(world);
                if (choice == null || !UIPath.ClickButton(world, choice)) break;
                noteCollect(world, choice);
                break;
        }
    }

    /// <summary>
    /// What the level complete screen gets pressed: a won skin first, then on every second level
    /// the multiplied collection (the plain one if no ad came in time), else the plain one; null
    /// while the payout runs or the multiplied one waits for its card.
    /// </summary>
    private string? collectChoice(World world)
    {
        if (UIPath.IsShown(world, BoardScreens.TakeSkinButton)) return BoardScreens.TakeSkinButton;
        if (UIPath.IsShown(world, BoardScreens.UseSkinButton)) return BoardScreens.UseSkinButton;
        if (GameplayManager.instance?.levelComplete is { isPaying: true }) return null;
        if (_reloads % 2 == 1)
        {
            if (!_mulTried) return BoardScreens.MultiplyButton;
            if (world.UnscaledTime - _mulAt < MultiplyWait) return null;
        }
        return BoardScreens.CollectButton;
    }

    private void noteCollect(World world, string pressed)
    {
        if (pressed == BoardScreens.MultiplyButton)
        {
            _mulTried = true;
            _mulAt = world.UnscaledTime;
        }
        else if (pressed == BoardScreens.CollectButton) _acted = true;
    }

    /// <summary>Under an ad card: hands off the controls, and closes the card once its close control shows.</summary>
    private void closeCard(World world, OutsideServices services)
    {
        if (_mode == AutopilotMode.Keys)
        {
            holdSteering(world, Vector3.Zero);
            if (releaseTap(world)) return;
            pressByKeys(world, services.CardCloseButton != null ? CardClose : null, 0.0, choice: false);
            return;
        }
        world.Input.ScriptedStick = null;
        services.CardCloseButton?.Click();
    }

    /// <summary>The path of an ad card's close control on the services' overlay.</summary>
    public const string CardClose = "AdOverlay/Card/Panel/Close";

    private readonly List<Collider> _nearby = new();

    /// <summary>
    /// Steers towards the nearest feed, away from heads and bodies of stronger snakes and from the
    /// walls; in the boss phase it hunts the boss when stronger and flees it otherwise.
    /// </summary>
    private void steer(World world, PlayerSnake? player)
    {
        if (player == null || player.isDead)
        {
            if (_mode == AutopilotMode.Keys) holdSteering(world, Vector3.Zero);
            else world.Input.ScriptedStick = null;
            return;
        }
        var pos = Flat(player.Transform.Position);
        var scale = MathF.Max(1f, player.Transform.LocalScale.X);
        var bf = GameplayManager.instance?.bossFightManager;
        var inBoss = GameManager.instance != null && GameManager.instance.isGameEnded;
        var center = inBoss ? Flat(GameScene.BossArenaCenter) : Vector3.Zero;
        var half = inBoss ? 40f : Arena.HalfSize;

        var want = Vector3.Zero;
        if (inBoss && bf?.bossSnakle is { } boss && !boss.isDead)
        {
            var to = Flat(boss.Transform.Position) - pos;
            if (to.LengthSquared() > 1e-4f)
                want += Vector3.Normalize(to) * (player.Level > boss.Level ? 2f : -2f);
        }
        else
        {
            // The nearest feed in reach, else a roaming goal.
            _nearby.Clear();
            world.Physics.OverlapSphere(player.Transform.Position, 14f * scale, _nearby, "Feed");
            var best = float.MaxValue;
            var food = Vector3.Zero;
            foreach (var c in _nearby)
            {
                var d = Vector3.DistanceSquared(Flat(c.Transform.Position), pos);
                if (d < best) { best = d; food = Flat(c.Transform.Position); }
            }
            if (best < float.MaxValue) want += Vector3.Normalize(food - pos + new Vector3(1e-3f, 0, 0));
            else
            {
                if (world.Time >= _nextGoalAt || Vector3.DistanceSquared(pos, _goal) < 16f)
                {
                    var r = half - 12f;
                    _rand ??= new Rand(world.Rand.Seed ^ 0x5EED);
                    _goal = center + new Vector3(_rand.Range(-r, r), 0, _rand.Range(-r, r));
                    _nextGoalAt = world.Time + 3.0;
                }
                var g = _goal - pos;
                if (g.LengthSquared() > 1e-4f) want += Vector3.Normalize(g);
            }
        }

        // Stronger snakes push the bot away, their heads most of all.
        if (bf != null)
        {
            var danger = 10f * scale;
            foreach (var s in bf.snakesBases)
            {
                if (s == player || s.isDead || s.Level <= player.Level || !s.GameObject.ActiveInHierarchy) continue;
                want += Repel(pos, Flat(s.Transform.Position), danger * 1.5f, 3f);
                // The chain's own array, head end first: no list node or segment read on the way.
                var body = s._snakePart.Transforms;
                for (int i = 0; i < body.Length && i < 30; i++)
                    want += Repel(pos, Flat(body[i].Position), danger * 0.6f, 1.5f);
            }
        }

        // Walls.
        var local = pos - center;
        var margin = 8f * scale;
        if (local.X > half - margin) want.X -= 3f * (local.X - (half - margin)) / margin;
        if (local.X < -half + margin) want.X += 3f * (-half + margin - local.X) / margin;
        if (local.Z > half - margin) want.Z -= 3f * (local.Z - (half - margin)) / margin;
        if (local.Z < -half + margin) want.Z += 3f * (-half + margin - local.Z) / margin;

        if (want.LengthSquared() < 1e-6f) return;
        want = Vector3.Normalize(want);
        if (_mode == AutopilotMode.Keys) holdSteering(world, want);
        else world.Input.ScriptedStick = new Vector2(want.X, want.Z);
    }

    private static Vector3 Repel(Vector3 me, Vector3 from, float radius, float weight)
    {
        var away = me - from;
        var d = away.Length();
        if (d >= radius || d < 1e-4f) return Vector3.Zero;
        return away / d * weight * (1f - d / radius);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
