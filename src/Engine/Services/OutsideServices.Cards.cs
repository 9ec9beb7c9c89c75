namespace CoilRush.Engine;

// The full-screen card: at most one at a time, on the persistent overlay, holding game time while up.
public sealed partial class OutsideServices
{
    private const double Slack = 1e-6;

    internal FullScreenShow? Card { get; private set; }

    /// <summary>A full-screen card is up (it blocks the pointer and holds game time).</summary>
    public bool IsCardShowing => Card != null;

    /// <summary>The network and format of the card that is up, or null.</summary>
    public (AdNetwork Network, AdFormat Format, string UnitId)? CardShowing =>
        Card is { } c ? (c.Unit.Network, c.Unit.Format, c.Unit.Id) : null;

    /// <summary>Whole seconds left of the card's countdown; 0 once its close control shows.</summary>
    public int CardSecondsLeft => Card?.SecondsLeft(Now) ?? 0;

    /// <summary>The card's close control, once it shows (a plain button: a tap or the focus navigator's press closes the card).</summary>
    public UIButton? CardCloseButton => Card is { CountdownOver: true } ? Overlay.CloseButton : null;

    internal void BeginCard(FullScreenShow show)
    {
        Card = show;
        show.Unit.Showing = true;
        show.Unit.Shows++;
        CountShown(show.Unit.Network, show.Unit.Format);
        World.HoldTime(show);
        Overlay.ShowCard(show);
        Log.Info($"{Name(show.Unit.Network)} {show.Unit.Format} ad shown: {show.Unit.Id}");
    }

    /// <summary>
    /// Closes the card now, as the user would: with the close control once it shows, or before
    /// that (early: a rewarded card then grants nothing). Returns whether a card was up.
    /// </summary>
    public bool CloseCard()
    {
        var c = Card;
        if (c == null) return false;
        Card = null;
        c.IsClosed = true;
        c.Unit.Showing = false;
        World.ReleaseTime(c);
        Overlay.HideCard();
        c.OnClosed?.Invoke(c.CountdownOver);
        return true;
    }

    /// <summary>A click on the card's ad (not its close control): the network reports a click.</summary>
    public bool ClickCard()
    {
        if (Card?.OnClicked is not { } click) return false;
        click();
        return true;
    }

    private void UpdateCard(double now)
    {
        var c = Card;
        if (c == null) return;
        if (!c.CountdownOver && now + Slack >= c.EndsAt)
        {
            c.CountdownOver = true;
            c.OnCountdownOver?.Invoke();
            if (c.Scripted?.Kind == AdOutcomeKind.WatchToEnd) { CloseCard(); return; }
        }
        if (c.Scripted is { Kind: AdOutcomeKind.CloseEarly } early && now + Slack >= c.StartedAt + early.Seconds) CloseCard();
    }
}
