using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// What the level adds to the HUD and the player's snake for upgrades and offers: the three boost
/// buttons the reward-button cycle slides in and out, the upgrades' bursts, and the off-screen
/// indicator overlay.
/// </summary>
public static class HudOffers
{
    public const string Boosts = "UI/HUD/Boosts";
    public const string LevelBoost = Boosts + "/LevelBoost/Button";
    public const string MagnetBoost = Boosts + "/MagnetBoost/Button";
    public const string SpeedBoost = Boosts + "/SpeedBoost/Button";
    public const string Indicator = "UI/HUD/Indicator";

    /// <summary>How far right of its place a boost button waits off screen.</summary>
    public const float OffX = 300f;

    /// <summary>Arrows of the indicator: rivals shown at most.</summary>
    public const int Arrows = 12;

    /// <summary>The HUD's top row (time, boss, kills) ends this far down, in reference units.</summary>
    public const float TopRowHeight = 80f;

    /// <summary>The bottom banner's 50 units and the steering hint over it.</summary>
    public const float BottomClear = 96f;

    public const string RankRows = "UI/HUD/RankPanel";

    private static readonly Color Video = Color.FromHex("#7C4DFF");

    public static void Build(World w, Hud h, GameplayManager gameplay, MenuOffers.Built upgrades)
    {
        var hud = h.gameplayPanel.Transform;

        var indicator = Ui.Group(w, "Indicator", hud);
        var ind = indicator.AddComponent<OffScreenIndicator>();
        ind.view = gameplay.mainCam;
        ind.arrows = new UIImage[Arrows];
        for (int i = 0; i < Arrows; i++)
        {
            var a = Ui.Image(w, "Arrow" + i, indicator.Transform, Ui.TopLeft, 0, 0, 48, 48, OffScreenIndicator.Weaker, ImageShape.Rect);
            a.Sprite = UiArt.IndicatorArrow;
            a.RaycastTarget = false;
            a.GameObject.SetActive(false);
            ind.arrows[i] = a;
        }
        gameplay.indicatorRend = indicator;
        // Clear of the time, boss and kill labels along the top, and of the steering hint and the
        // bottom banner under it.
        ind.topClear = TopRowHeight;
        ind.bottomClear = BottomClear;

        // The level's boosts, slid in by the reward-button cycle 10 s after Play.
        var boosts = Ui.Group(w, "Boosts", hud).Transform;
        Boost<LevelRewardAd>(w, boosts, "LevelBoost", "LEVEL", 250).levelUpgrade = upgrades.level;
        Boost<MagnetRewardAd>(w, boosts, "MagnetBoost", "MAGNET", 338).magnetUpgrade = upgrades.magnet;
        Boost<SpeedRewardAd>(w, boosts, "SpeedBoost", "SPEED", 426).speedUpgrade = upgrades.speed;
        var holders = new GameObject[boosts.ChildCount];
        for (int i = 0; i < holders.Length; i++) holders[i] = boosts.GetChild(i).GameObject;
        gameplay.inGameRewardButtons = holders;

        // The arrows move along their edge out of the ranking's rows and the boosts slid in.
        var keep = new List<UIRect>();
        for (int i = 0; UIPath.Get<UIRect>(w, $"{RankRows}/Row{i}") is { } row; i++) keep.Add(row);
        foreach (var path in new[] { LevelBoost, MagnetBoost, SpeedBoost }) keep.Add(UIPath.Get<UIRect>(w, path)!);
        ind.keepClear = keep.ToArray();

        var player = gameplay.playerSnake;
        if (player == null) return;
        // Three distinct bursts: gold cubes rising for the level, cyan cones streaking out for the
        // speed, a violet ring of beads drawn in for the magnet.
        gameplay.levelUpLevelFx = Burst(w, player.Transform, "LevelUpLevelFx", Color.FromHex("#FFC93C"), MeshFactory.Box(), 28, 5f, 1.0f, 0.5f, -7f, 0f);
        gameplay.levelUpSpeedFx = Burst(w, player.Transform, "LevelUpSpeedFx", Color.FromHex("#38E1FF"), MeshFactory.Cone(), 36, 13f, 0.45f, 0.35f, 4f, 0f);
        gameplay.levelUpMagnetFx = Burst(w, player.Transform, "LevelUpMagnetFx", Color.FromHex("#C76BFF"), MeshFactory.Torus(), 20, 1.5f, 0.9f, 0.55f, 0f, 3f);
    }

    /// <summary>
    /// A boost button in a container at its place on the right. The cycle pulses the container and
    /// kills its tweens, so the button's slides, "0" in and "1" out, live on the button itself.
    /// </summary>
    private static T Boost<T>(World w, Transform parent, string name, string title, float y) where T : UpgradeRewardAd, new()
    {
        var holder = new GameObject(w, name, parent);
        Ui.Place(holder, Ui.TopRight, -100, y, 180, 76);
        var b = Ui.Button(w, "Button", holder.Transform, Ui.Center, OffX, 0, 180, 76, title, Video, static () => { }, 24f);
        Ui.Place(b.Transform.GetChild(0).GameObject, Ui.Center, -22, -12, 130, 30);
        Ui.Label(w, "Amount", b.Transform, Ui.Center, -22, 16, 130, 26, "+3", 24f, Color.FromHex("#FFC93C"));
        MenuOffers.VideoMark(w, b.Transform, 58, 0, 1.2f);
        var rect = b.Rect;
        Slide(b.GameObject, "0", OffX, 0f, 0.35f, Ease.OutBack, rect);
        Slide(b.GameObject, "1", 0f, OffX, 0.3f, Ease.InQuad, rect);
        var boost = b.GameObject.AddComponent<T>();
        boost.isInGame = true;
        holder.SetActive(false);
        return boost;
    }

    private static void Slide(GameObject go, string id, float from, float to, float duration, Ease ease, UIRect rect)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.Id = id;
        a.Kind = TweenAnimationKind.Value;
        a.StartFloat = from;
        a.EndFloat = to;
        a.ValueSetter = x => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        a.Duration = duration;
        a.Ease = ease;
        a.AutoPlay = false;
        a.AutoKill = false;
    }

    private static ParticleEffect Burst(World w, Transform on, string name, Color color, Mesh shape, int count, float speed, float life, float size, float gravity, float radius)
    {
        var go = new GameObject(w, name, on);
        go.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Shape = shape;
        fx.BurstCount = count;
        fx.Capacity = count;
        fx.Speed = speed;
        fx.Lifetime = life;
        fx.StartSize = size;
        fx.EndSize = size * 0.2f;
        fx.Gravity = gravity;
        fx.SpawnRadius = radius;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0f);
        return fx;
    }
}
