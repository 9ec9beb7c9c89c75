/*
 * Keeps one UI view per banner slot in step with the service's list of strips, by looking at the
 * slots on each pass. LayoutStrips walks the list, has Build make a view for a slot that is on
 * screen without one, and places the visible views along their edge. Build records a view both in
 * slot.View and in _stripViews, and RemoveStrip clears both, so the two must change together. A
 * slot that goes off screen keeps its view, switched off, for when it comes back.
 */
using System.Numerics;

namespace CoilRush.Engine;

// Banner strips and MRECs: one view per slot, shown while its slot is on screen, stacked from its edge.
internal sealed partial class AdOverlay
{
    // Views are built the first time their strip is on screen, so they carry the title it has by then
    // (a banner view's request makes it collapsible), and built again if the title changes.
    private void Build(BannerSlot slot)
    {
        var unit = slot.Unit;
        // From the medium rectangle's height up, the parts are stacked under the art; anything
        // lower gets a single row.
        bool tall = slot.Size.Height >= AdSize.MediumRectangleHeight;
        float w = slot.Size.Width, h = slot.Size.Height;
        var view = Image(_strips, $"{OutsideServices.Name(unit.Network)}{slot.Title.Replace(" ", "", StringComparison.Ordinal)}", new(0.5f, 1f), Vector2.Zero, new(w, h), Paper);
        view.OutlineWidth = 1f;
        view.OutlineColor = new Color(0.75f, 0.77f, 0.82f);
        // The slot's state is read at the tap, not at build time, so a view whose slot has just
        // gone off screen raises no click.
        view.GameObject.AddComponent<AdClickArea>().Clicked = () => { if (slot.OnScreen) slot.Clicked?.Invoke(); };
        var t = view.Transform;
        var tint = AdArt.Tint(unit.Network);
        var network = unit.Network == AdNetwork.Max ? "AppLovin MAX" : "Google AdMob";
        if (tall)
        {
            var art = Image(t, "Art", new(0.5f, 0f), new(0, 10), new(w - 20, 118), Color.White, 10f);
            art.Sprite = _s.AdMob.Art.CardArt(unit.Network);
            AddBadge(t, new(20, 20));
            Text(t, "Title", new(0.5f, 0f), new(0, 136), new(w - 30, 32), slot.Title, 22f, Ink, bold: true);
            Text(t, "Network", new(0.5f, 0f), new(0, 168), new(w - 30, 24), network, 18f, Muted);
            Text(t, "Unit", new(0.5f, 0f), new(0, 192), new(w - 30, 20), unit.Id, 14f, Muted);
            AddCta(t, new(0.5f, 1f), new(0, -8), tint);
        }
        else
        {
            // Centres the 26-high badge in the row: a height of 50 gives (50 - 26) / 2 = 12 from
            // the top.
            AddBadge(t, new(12, (h - 26) * 0.5f));
            var title = slot.Title;
            // The text starts at 72, clear of the badge, which ends at 12 + 48 = 60. Its width has
            // a floor of 80, as w - 420 would be negative for a 320-wide strip.
            Text(t, "Title", new(0f, 0.5f), new(72, 0), new(MathF.Max(80, w - 420), h), $"Test ad  ·  {network}  ·  {title}", 20f, Ink, TextAlign.Left, bold: true);
            Text(t, "Unit", new(1f, 0.5f), new(-124, 0), new(300, h), unit.Id, 14f, Muted, TextAlign.Right);
            AddCta(t, new(1f, 0.5f), new(-12, 0), tint);
        }
        slot.View = view.Rect;
        // The title is stored as built, so that LayoutStrips can tell when the slot's title has
        // changed since.
        _stripViews[slot] = (view.Rect, slot.Title);
    }

    public void RemoveStrip(BannerSlot slot)
    {
        // A slot that was not on screen yet has no entry, and there is nothing to destroy.
        if (!_stripViews.Remove(slot, out var view)) return;
        GameObject.Destroy(view.Rect.GameObject);
        slot.View = null;
    }

    private static void AddBadge(Transform parent, Vector2 at)
    {
        var badge = Image(parent, "Badge", Vector2.Zero, at, new(48, 26), Badge, 6f);
        Text(badge.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(48, 26), "Ad", 17f, Ink, bold: true);
    }

    private static void AddCta(Transform parent, Vector2 anchor, Vector2 at, Color tint)
    {
        var cta = Image(parent, "Cta", anchor, at, new(100, 34), tint, 17f);
        Text(cta.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(100, 34), "OPEN", 18f, Color.White, bold: true);
    }

    /// <summary>Shows the strips on screen and stacks them from their edge, in the order they were made.</summary>
    private void LayoutStrips()
    {
        float bottom = 0f, top = 0f, width = SafeWidth;
        foreach (var slot in _s.Strips)
        {
            bool on = slot.OnScreen;
            // Only the view goes, not the slot in the list being walked; RemoveStrip nulls
            // slot.View, so the next line rebuilds it with the new title.
            if (on && _stripViews.TryGetValue(slot, out var built) && built.Title != slot.Title) RemoveStrip(slot);
            if (on && slot.View == null) Build(slot);
            if (slot.View is not { } view) continue;
            if (view.GameObject.ActiveSelf != on) view.GameObject.SetActive(on);
            if (!on) continue;
            var size = new Vector2(MathF.Min(slot.Size.Width, width), slot.Size.Height);
            if (slot.Position == AdPosition.BottomCenter)
            {
                // Offsets grow downwards, so a bottom strip moves up by a negative one: after a
                // strip 50 high, the next sits at -50.
                view.SetAnchored(new(0.5f, 1f), new(0, -bottom), size);
                bottom += size.Y;
            }
            else
            {
                view.SetAnchored(new(0.5f, 0f), new(0, top), size);
                top += size.Y;
            }
        }
    }
}
