using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using Rewards;
using VEventManager;
using StoredOffer = Game.App.Profile.ProfileData.Offers.Offer;

namespace Offers;

/// <summary>Raised when offers have been activated and when an offer has been bought.</summary>
public sealed class OffersListChanged : GameEvent
{
}

public interface IOffer
{
    string id { get; }
    string storeItemId { get; }
    bool hasGroup { get; }
    string groupId { get; }
    bool isActive { get; }
    float activeSecondsLeft { get; }
    DateTime lastActivityEndTime { get; }
    int appearancesCount { get; }
    int purchasesCount { get; }
}

/// <summary>
/// A time-limited deal on one catalog item. It becomes active when its appearance rule holds,
/// stays active for its duration and may be forced on the player once at activation and once more
/// near its end.
/// </summary>
public sealed class Offer : IOffer
{
    private readonly LazyManagers m_managers;
    private readonly Game.App.Config.Offers m_config;
    private readonly OffersCompositeCondition m_appearanceCondition;
    private readonly RewardTemplate? m_rewardTemplate;
    private StoredOffer m_profileData;
    private readonly OffersSaver m_saver;
    private DateTime m_lastActivityEndTime;

    public Offer(LazyManagers managers, OffersSaver saver, OffersStorage storage, Game.App.Config.Offers config, RewardTemplate? rewardTemplate)
    {
        m_managers = managers;
        m_saver = saver;
        m_config = config;
        m_appearanceCondition = new OffersCompositeCondition(managers, storage, this, config);
        hasGroup = !string.IsNullOrEmpty(config.group);
        m_rewardTemplate = rewardTemplate;
        offerType = CalculateOfferType(rewardTemplate);
        placements = CalculatePlacement(config);
        m_profileData = saver.GetData(id);
        m_lastActivityEndTime = m_profileData.lastActivityEndTimeUtc != 0 ? FileTime.FromFileTime(m_profileData.lastActivityEndTimeUtc) : DateTime.MinValue;
    }

    public DateTime now => m_saver.utcNow();

    public string id => m_config.id;
    public string name => m_config.name;
    public bool isLimited => m_config.isLimited;
    public string storeItemId => m_config.storeItemId ?? "";
    public int priority => m_config.priority;
    public bool canBeShownAsButton => m_config.canBeShownAsButton;
    public string groupId => m_config.group ?? "";
    public bool hasGroup { get; }
    public OfferType offerType { get; }
    public OfferPlacement placements { get; }
    public bool needForce => m_profileData.needForce;
    public bool alreadyFinishForced => m_profileData.alreadyFinishForced;
    public int popupShownCount => m_profileData.popupShownCount;
    public int appearancesCount => m_profileData.appearancesCount;
    public int purchasesCount => m_profileData.purchasesCount;
    public DateTime lastActivityEndTime => m_lastActivityEndTime;
    public float forceGlobalCooldown => m_config.forceCooldown?.secondsValue ?? 0f;
    public float activeSecondsFullDuration => m_config.offerDuration?.secondsValue ?? 0f;

    /// <summary>Seconds to the end of the offer's activity, never more than its full duration.</summary>
    public float activeSecondsLeft
    {
        get
        {
            if (m_lastActivityEndTime == DateTime.MinValue) return 0f;
            var t = now;
            var latest = t.AddSeconds(activeSecondsFullDuration);
            if (m_lastActivityEndTime > latest)
            {
                // Activated while the clock was ahead: the activation counts as now, and is stored so,
                // so the offer and the cooldowns after it wait no longer than the clock was wrong.
                m_lastActivityEndTime = latest;
                m_profileData.lastActivityEndTimeUtc = FileTime.ToFileTime(latest);
                Save();
            }
            return (float)Math.Max(0, (m_lastActivityEndTime - t).TotalSeconds);
        }
    }

    public bool isActive => activeSecondsLeft > 0f;
    public OffersCompositeCondition appearanceCondition => m_appearanceCondition;

    public RewardTemplate? rewardTemplate => m_rewardTemplate;

    /// <summary>The catalog item's reward, drawn anew.</summary>
    public Reward? reward => m_managers.purchases.shopItems.GetItemByStoreId(storeItemId)?.reward;

    public static OfferType CalculateOfferType(RewardTemplate? template)
    {
        if (template == null) return OfferType.Bundle;
        if (template.staticReward.presavedCastleIds.Count > 0) return OfferType.Castle;
        if (template.staticReward.infiniteLivesDuration > 0f) return OfferType.InfiniteLives;
        return OfferType.Bundle;
    }

    public static OfferPlacement CalculatePlacement(Game.App.Config.Offers config)
    {
        var placement = OfferPlacement.None;
        if (config.forceInMainScreen) placement |= OfferPlacement.MainScreen;
        if (config.forceInMap) placement |= OfferPlacement.Map;
        if (config.forceInWorkshop) placement |= OfferPlacement.Workshop;
        return placement;
    }

    public bool TryMarkAsActive()
    {
        if (isActive || !m_appearanceCondition.IsSatisfied()) return false;
        m_lastActivityEndTime = now.AddSeconds(activeSecondsFullDuration);
        m_profileData.lastActivityEndTimeUtc = FileTime.ToFileTime(m_lastActivityEndTime);
        m_profileData.needForce = true;
        m_profileData.alreadyFinishForced = false;
        m_profileData.appearancesCount++;
        Save();
        return true;
    }

    /// <summary>Asks for one more forced showing in the offer's last stretch, once per activation.</summary>
    public void TryCheckFinalForcing()
    {
        if (!isActive || alreadyFinishForced || needForce) return;
        if (activeSecondsLeft >= (m_config.forceCooldownBeforeFinishing?.secondsValue ?? 0f)) return;
        m_profileData.needForce = true;
        m_profileData.alreadyFinishForced = true;
        Save();
    }

    public void MarkAsForcedShown()
    {
        m_profileData.needForce = false;
        m_saver.lastForceTimeUtc = FileTime.ToFileTime(now);
        Save();
    }

    public void MarkAsPopupShown()
    {
        m_profileData.popupShownCount++;
        Save();
    }

    public void MarkAsPurchased()
    {
        m_profileData.purchasesCount++;
        m_lastActivityEndTime = now;
        m_profileData.lastActivityEndTimeUtc = FileTime.ToFileTime(m_lastActivityEndTime);
        Save();
        EventManager.Instance.Raise(new OffersListChanged());
    }

    public void Save() => m_saver.SaveData(m_profileData);

    public override string ToString() => id;
}

/// <summary>Reads and writes the stored offers section of the profile.</summary>
public sealed class OffersSaver(LazyManagers managers, Func<DateTime> utcNow)
{
    private readonly LazyManagers m_managers = managers;

    public Func<DateTime> utcNow { get; } = utcNow;

    private ProfileData.Offers section => m_managers.profile.data.newOffers;

    public StoredOffer GetData(string offerId)
    {
        var offers = section.offers;
        int index = offers?.FindIndex(o => o.id == offerId) ?? -1;
        return index >= 0 ? offers![index] : new StoredOffer { id = offerId };
    }

    public void SaveData(StoredOffer record)
    {
        var offers = section.offers ??= new();
        int index = offers.FindIndex(o => o.id == record.id);
        if (index >= 0) offers[index] = record;
        else offers.Add(record);
        // Written at the end of this frame: a quit right after a forced popup must not force it again at the next start.
        m_managers.profile.SaveData();
    }

    public void TryInitStorage() => section.offers ??= new();

    public long lastForceTimeUtc
    {
        get => section.lastForceTimeUtc;
        set
        {
            section.lastForceTimeUtc = value;
            m_managers.profile.SaveData();
        }
    }

    /// <summary>Seconds since the last forced popup of any offer; the largest float when there was none.</summary>
    public float timeFromLastForcing
    {
        get
        {
            if (section.lastForceTimeUtc == 0) return float.MaxValue;
            var now = utcNow();
            var last = FileTime.FromFileTime(section.lastForceTimeUtc);
            // Forced while the clock was ahead: that counts as now, so the next one waits one cooldown.
            if (last > now) lastForceTimeUtc = FileTime.ToFileTime(last = now);
            return (float)(now - last).TotalSeconds;
        }
    }
}

/// <summary>Every offer, in priority order, by id, by store item and by group.</summary>
public sealed class OffersStorage
{
    public enum Activity { All = 0, NotActive = 1, Active = 2 }

    private readonly LazyManagers m_managers;
    private readonly List<Offer> m_offersByIndex = new();
    private readonly Dictionary<string, Offer> m_offersById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Offer> m_offersByStoreItemId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Offer>> m_offersByGroup = new(StringComparer.Ordinal);

    public OffersStorage(LazyManagers managers, OffersSaver saver)
    {
        m_managers = managers;
        CreateOffers(saver);
    }

    private void CreateOffers(OffersSaver saver)
    {
        saver.TryInitStorage();
        var config = m_managers.configs.config;
        foreach (var row in config.offers ?? [])
        {
            // The shipped configuration is checked for this; a downloaded one that slips through loses only the offer.
            var item = (config.storeItems ?? []).LastOrDefault(s => !string.IsNullOrEmpty(s.storeItemId) && s.storeItemId == row.storeItemId);
            var template = item == null ? null : m_managers.rewards.GetTemplate(item.rewardId);
            if (template == null)
            {
                Log.Warning($"The offer '{row.id}' names the store item '{row.storeItemId}', which sells no known reward; the offer is left out.");
                continue;
            }
            var offer = new Offer(m_managers, saver, this, row, template);
            m_offersByIndex.Add(offer);
            m_offersById[offer.id] = offer;
            m_offersByStoreItemId[offer.storeItemId] = offer;
            if (!offer.hasGroup) continue;
            if (!m_offersByGroup.TryGetValue(offer.groupId, out var group)) m_offersByGroup[offer.groupId] = group = new();
            group.Add(offer);
        }
        Sort(m_offersByIndex);
        foreach (var group in m_offersByGroup.Values) Sort(group);
    }

    // OrderBy is stable: equal priorities keep the configuration order.
    private static void Sort(List<Offer> offers)
    {
        var sorted = offers.OrderBy(o => o.priority).ToList();
        offers.Clear();
        offers.AddRange(sorted);
    }

    public IReadOnlyList<Offer> offers => m_offersByIndex;

    public Offer? GetOffer(string? id) => id == null ? null : m_offersById.GetValueOrDefault(id);

    public IEnumerable<Offer> GetSuitableOffers(Activity activity, string? groupId)
    {
        IEnumerable<Offer> source = string.IsNullOrEmpty(groupId) ? m_offersByIndex
            : m_offersByGroup.TryGetValue(groupId, out var group) ? group : [];
        foreach (var offer in source)
        {
            // Activity is read as each offer is reached, not when the walk starts.
            bool take = activity switch
            {
                Activity.All => true,
                Activity.NotActive => !offer.isActive,
                Activity.Active => offer.isActive,
                _ => false,
            };
            if (take) yield return offer;
        }
    }

    public Offer? GetOfferByStoreItem(string? storeItemId) =>
        string.IsNullOrEmpty(storeItemId) ? null : m_offersByStoreItemId.GetValueOrDefault(storeItemId);

    public Offer? GetButtonOffer() => GetSuitableOffers(Activity.Active, null).FirstOrDefault(o => o.isActive && o.canBeShownAsButton);
}
