namespace CoilRush.Engine;

// Banners and MRECs: strips on the overlay that load, refresh and pay per impression on their own.
public sealed partial class OutsideServices
{
    private readonly List<BannerSlot> _strips = new();

    internal IReadOnlyList<BannerSlot> Strips => _strips;

    internal BannerSlot AddStrip(BannerSlot slot)
    {
        _strips.Add(slot);
        return slot;
    }

    internal void RemoveStrip(BannerSlot slot)
    {
        slot.Destroyed = true;
        slot.Visible = false;
        slot.Unit.State = AdLoadState.NotLoaded;
        _strips.Remove(slot);
        Overlay.RemoveStrip(slot);
    }

    /// <summary>Starts a load of the strip unless one is under way; a refresh is the same load.</summary>
    internal void LoadStrip(BannerSlot slot)
    {
        if (slot.Loading || slot.Destroyed) return;
        slot.Loading = true;
        slot.AutoLoad = true;
        SimulateLoad(slot.Unit, $"{Name(slot.Unit.Network)} {slot.Title} load", slot.Precondition?.Invoke(), failure =>
        {
            slot.Loading = false;
            if (slot.Destroyed) return;
            slot.NextLoadAt = Now + Settings.Ads.For(slot.Unit.Network, slot.Unit.Format).Refresh;
            if (failure == null)
            {
                slot.HasAd = true;
                slot.FreshAd = true;
            }
            // A failed refresh keeps the ad before on screen, as a real banner does.
            else if (slot.HasAd) slot.Unit.State = AdLoadState.Ready;
            slot.LoadDone?.Invoke(failure);
        });
    }

    /// <summary>Visible strips of that format, bottom ones then top ones, each in the order made.</summary>
    public IReadOnlyList<AdUnitStatus> VisibleStrips(AdFormat format)
    {
        var list = new List<AdUnitStatus>();
        foreach (var s in _strips) if (s.OnScreen && s.Unit.Format == format) list.Add(s.Unit.Status);
        return list;
    }

    /// <summary>
    /// A click on the ad of that unit, as a user's tap on it would be: a shown strip, the card, or
    /// a native ad's registered object. Returns whether an ad of that unit was there to click.
    /// </summary>
    public bool ClickAd(string unitId)
    {
        foreach (var s in _strips)
        {
            if (s.Unit.Id != unitId || !s.OnScreen) continue;
            s.Clicked?.Invoke();
            return true;
        }
        if (Card is { } c && c.Unit.Id == unitId) return ClickCard();
        return AdMob.ClickNative(unitId);
    }

    private void UpdateStrips(double now)
    {
        for (int i = 0; i < _strips.Count; i++)
        {
            var s = _strips[i];
            // A shown strip refreshes; a hidden one that never filled keeps trying; a hidden full one waits.
            if (s.AutoLoad && !s.Loading && (s.Visible || !s.HasAd) && now + Slack >= s.NextLoadAt) LoadStrip(s);
            if (s.Visible && s.FreshAd)
            {
                s.FreshAd = false;
                s.Impression?.Invoke();
            }
        }
    }
}
