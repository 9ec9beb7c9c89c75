using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The autopilot's visits to the lucky wheel: on the second menu of a run and every fifth after
/// it, it opens the wheel, spins twice (or until Turn stays off), claims each prize, the first
/// through the double button and its rewarded ad (the single prize when no ad pays), and leaves
/// with the Close button, which may show an interstitial; then it plays on. Each step waits half
/// a second of real time, so a watcher sees it.
/// </summary>
public sealed partial class Autopilot
{
    private const double WheelDwell = 0.5;
    private const double WheelGiveUp = 5.0;

    private int _menus;
    private bool _wheelDue;
    private bool _wheelSeen;
    private bool _doublePressed;
    private int _spinsBefore, _claimsBefore;
    private string? _wheelWant;
    private double _wheelWantSince;

    /// <summary>Menus seen in this run, the first included.</summary>
    public int menus => _menus;

    /// <summary>The menus that visit the wheel: the second of a run and every fifth after it.</summary>
    public static bool visitsWheel(int menu) => menu >= 2 && (menu - 2) % 5 == 0;

    private void newMenu()
    {
        _menus++;
        newShopMenu();
        _wheelDue = visitsWheel(_menus);
        _wheelSeen = false;
        _doublePressed = false;
        _wheelWant = null;
    }

    /// <summary>
    /// What to press on the menu now: a button of the wheel's visit, null to wait, or the menu's
    /// Play once no visit is due or it is over.
    /// </summary>
    private string? menuTarget(World world)
    {
        var want = wheelStep(world);
        if (want == null || want == BoardScreens.PlayButton) return want;
        // A new step waits its dwell first.
        if (want != _wheelWant)
        {
            _wheelWant = want;
            _wheelWantSince = world.UnscaledTime;
        }
        return world.UnscaledTime - _wheelWantSince >= WheelDwell ? want : null;
    }

    private string? wheelStep(World world)
    {
        if (!_wheelDue) return BoardScreens.PlayButton;
        var wheel = MiniGameController.ins;
        var record = WheelRecord.Of(world);
        if (wheel == null)
        {
            if (_wheelSeen)
            {
                _wheelDue = false; // left: the visit is over
                return BoardScreens.PlayButton;
            }
            if (LuckyWheelScene.IsOpen(world)) return null;
            // Pressed and still shut (offline, say): this menu plays on without it.
            if (_wheelWant == Hud.LuckyWheelButton && world.UnscaledTime - _wheelWantSince > WheelGiveUp)
            {
                _wheelDue = false;
                return BoardScreens.PlayButton;
            }
            return Hud.LuckyWheelButton;
        }
        if (!_wheelSeen)
        {
            _wheelSeen = true;
            _spinsBefore = record.spins;
            _claimsBefore = record.claims;
        }
        int spins = record.spins - _spinsBefore, claims = record.claims - _claimsBefore;
        if (spins > claims)
        {
            // A prize is on its way or in the popup.
            if (wheel.popupPanel is not { ActiveSelf: true }) return null;
            if (claims == 0 && !_doublePressed)
            {
                if (GameManager.instance is { oneTimeWatchAdClicked: true }) _doublePressed = true;
                else return LuckyWheelScene.DoubleButton;
            }
            // The ad's card is outside the game's keyboard layers: it is closed as a player would, once it lets them.
            var services = OutsideServices.Of(world);
            if (services?.IsCardShowing == true)
            {
                services.CardCloseButton?.Click();
                _wheelWantSince = world.UnscaledTime;
                return null;
            }
            if (GameManager.instance is { oneTimeWatchAdClicked: true }) return null;
            return LuckyWheelScene.ClaimButton;
        }
        if (wheel.isStarted) return null;
        if (spins < 2 && wheel.turnButton is { } turn && turn.IsInteractable()) return LuckyWheelScene.TurnButton;
        return LuckyWheelScene.CloseButton;
    }
}
