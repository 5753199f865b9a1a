using Engine.Platform;
using Game.App.Managers;

namespace Offers;

/// <summary>
/// Builds every offer, activates the ones whose rules hold, picks the one to force on a screen and
/// opens an offer's popup. Nothing activates offers on a timer: the screens' forcers do it.
/// </summary>
public class OffersManager : DependentManager
{
    /// <summary>The templates of one offer type: its shop card, its popup and its button.</summary>
    public readonly record struct OfferVisual(OfferType offerType, string? shopOffer, string? forceOffer, string? button);

    private OffersStorage? m_storage;
    private OffersSaver? m_saver;
    private OfferVisual[] m_visuals = OfferTemplates.Visuals;

    /// <summary>The UTC clock; tests put a fake one in its place.</summary>
    public Func<DateTime> utcNow { get; set; } = () => Engine.Platform.WallClock.UtcNow;

    protected override void OnInitialize()
    {
        m_saver = new OffersSaver(m_managers, () => utcNow());
        m_storage = new OffersStorage(m_managers, m_saver);
    }

    protected override void OnClearManager()
    {
        m_storage = null;
        m_saver = null;
    }

    public OffersStorage storage => m_storage ?? throw new InvalidOperationException("The offers manager is not initialised.");

    public OffersSaver saver => m_saver ?? throw new InvalidOperationException("The offers manager is not initialised.");

    public OfferVisual[] visuals { get => m_visuals; set => m_visuals = value; }

    public void TryActivateOffers()
    {
        bool activated = false;
        // An offer activated earlier in the walk is already active when a later one of its group is
        // tested, so a group activates only its first offer in priority order.
        foreach (var offer in storage.offers)
        {
            activated |= offer.TryMarkAsActive();
            offer.TryCheckFinalForcing();
        }
        if (activated) m_eventManager.Raise(new OffersListChanged());
    }

    /// <summary>The first active offer due to be forced at the placement whose own force cooldown has passed since any forced popup.</summary>
    public Offer? GetSuitableOfferToForce(OfferPlacement placement)
    {
        float t = saver.timeFromLastForcing;
        foreach (var offer in storage.GetSuitableOffers(OffersStorage.Activity.Active, null))
            if (offer.needForce && (offer.placements & placement) != 0 && t >= offer.forceGlobalCooldown) return offer;
        return null;
    }

    public async Task ShowOfferPopup(Offer offer, OfferPlacement placement, bool isForced, bool fromShop)
    {
        var visual = GetVisual(offer.offerType);
        if (isForced) offer.MarkAsForcedShown();
        if (string.IsNullOrEmpty(visual.forceOffer))
        {
            Log.Warning($"No popup is set for offers of type {offer.offerType}; the offer '{offer.id}' is not shown.");
            return;
        }
        OfferTemplates.Register();
        var content = new ForceOfferVisual.Content(new LazyManagers(), offer, placement, isForced, fromShop);
        await m_managers.popups.Show<ForceOfferVisual, ForceOfferVisual.Content, ForceOfferVisual.Result>(visual.forceOffer, content);
    }

    public OfferVisual GetVisual(OfferType offerType)
    {
        foreach (var visual in m_visuals)
            if (visual.offerType == offerType) return visual;
        return new OfferVisual(offerType, null, null, null);
    }
}
