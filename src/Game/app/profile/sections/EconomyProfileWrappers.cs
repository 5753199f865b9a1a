/*
 * Gives typed access to sections of the shared profile document: balances, lives, old offers, shop
 * cooldowns and purchases. The wrappers keep no copy of their own: reads go straight to data, and
 * setters write there first and then call Save. Arrays and lists may be null until they are
 * needed, and a balance, offer or item that is not found reads as 0 or as a fresh record.
 * ClearProgress differs by section: balances are dropped without a Save, purchases are kept, and
 * the others clear their fields and save.
 */
using Currencies;
using static Game.App.Profile.ProfileData.OldOffers;
using static Game.App.Profile.ProfileData.Purchases;
using static Game.App.Profile.ProfileData.StoreItems;

namespace Game.App.Profile;

/// <summary>Balances and the paid-currency bookkeeping, one int array per meaning indexed by currency.</summary>
public sealed class CurrenciesProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// A missing array, a negative index or one past the end of a shorter saved array reads as 0,
    /// so callers need no check first.
    /// </summary>
    public static int GetValue(Currency currency, ref int[]? array)
    {
        int index = (int)currency;
        return array == null || index < 0 || index >= array.Length ? 0 : array[index];
    }

    /// <summary>
    /// The array comes by ref because the first write allocates it and a length change replaces it;
    /// the document's own field has to receive the new array.
    /// </summary>
    public void SetValue(Currency currency, ref int[]? array, int value)
    {
        int index = (int)currency;
        // A currency outside the current range is ignored: nothing is written and nothing is
        // saved.
        if (index < 0 || index >= CurrencyExtentions.currenciesArrayCount) return;
        array ??= new int[CurrencyExtentions.currenciesArrayCount];
        // Fits a saved array to the current number of currencies, keeping values at their indices.
        // If the count were 5, a saved array of 3 would keep its three values and gain two zeros;
        // a longer one would lose its tail.
        if (array.Length != CurrencyExtentions.currenciesArrayCount) Array.Resize(ref array, CurrencyExtentions.currenciesArrayCount);
        array[index] = value;
        Save();
    }

    public int this[Currency currency]
    {
        get => GetValue(currency, ref data.currencies.values);
        set => SetValue(currency, ref data.currencies.values, value);
    }

    public int soft => this[Currency.Soft];
    public int hard => this[Currency.Hard];
    public int xp => this[Currency.Xp];

    public int GetPaidCount(Currency currency) => GetValue(currency, ref data.currencies.paidValuesCount);
    public void SetPaidCount(Currency currency, int value) => SetValue(currency, ref data.currencies.paidValuesCount, value);
    public int GetPaidNumber(Currency currency) => GetValue(currency, ref data.currencies.paidValuesNumber);
    public void SetPaidNumber(Currency currency, int value) => SetValue(currency, ref data.currencies.paidValuesNumber, value);

    public override void InvalidateCache() { }

    /// <summary>Every balance reads 0 again; the reset's other writes carry the change out.</summary>
    public override void ClearProgress()
    {
        // Null is enough for a reset, since GetValue reads it as 0 and SetValue allocates a new
        // array on the next write.
        data.currencies.values = null;
        data.currencies.paidValuesCount = null;
        data.currencies.paidValuesNumber = null;
    }
}

/// <summary>The last known lives count and the times the lives rules need.</summary>
public sealed class LivesProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// A stored time of 0 means no state is recorded, either yet or since a reset. Check this
    /// before GetLastLivesState, which would otherwise pair the count with a date in 1601.
    /// </summary>
    public bool HasLastLivesState() => data.lives.lastUpdateTimeUTC != 0;

    public (int count, DateTime time) GetLastLivesState() =>
        (data.lives.lastLivesCount, FileTime.FromFileTime(data.lives.lastUpdateTimeUTC));

    public void SetLastLivesState(int count, DateTime time)
    {
        data.lives.lastLivesCount = count;
        data.lives.lastUpdateTimeUTC = FileTime.ToFileTime(time);
        Save();
    }

    /// <summary>A stored 0 (no infinite lives) reads as 1 January 1601, long past.</summary>
    public DateTime timeUntilEndOfInfiniteLives
    {
        get => FileTime.FromFileTime(data.lives.timeUntilEndOfInfiniteLivesUTC);
        set
        {
            // File time starts in 1601, so DateTime.MinValue has no file time and is stored as 0.
            // It therefore reads back as 1 January 1601, not as DateTime.MinValue.
            data.lives.timeUntilEndOfInfiniteLivesUTC = value == DateTime.MinValue ? 0 : FileTime.ToFileTime(value);
            Save();
        }
    }

    /// <summary>When infinite lives were last given or changed; the minimum date when never (or by an older build).</summary>
    public DateTime timeOfInfiniteLivesGiven =>
        data.lives.infiniteLivesGivenTimeUTC == 0 ? DateTime.MinValue : FileTime.FromFileTime(data.lives.infiniteLivesGivenTimeUTC);

    /// <summary>Stores the end of infinite lives with the time it was set at, then saves.</summary>
    public void SetInfiniteLives(DateTime end, DateTime givenAt)
    {
        // Written first because the property setter called next does the saving for both fields.
        data.lives.infiniteLivesGivenTimeUTC = FileTime.ToFileTime(givenAt);
        timeUntilEndOfInfiniteLives = end;
    }

    /// <param name="secondsSincePrevious">Whole seconds since the previous finishing, 0 the first time.</param>
    public void UpdateLastFinishingTime(DateTime now, out long secondsSincePrevious)
    {
        long previous = data.lives.lastFinishingTimeUTC;
        long current = FileTime.ToFileTime(now);
        // File times count in 100-nanosecond ticks, and the integer division drops the fraction: a
        // gap of 25,000,000 ticks gives 2 seconds.
        secondsSincePrevious = previous != 0 ? (current - previous) / TimeSpan.TicksPerSecond : 0;
        data.lives.lastFinishingTimeUTC = current;
        Save();
    }

    public override void InvalidateCache() { }

    public override void ClearProgress()
    {
        data.lives.lastLivesCount = 0;
        data.lives.lastUpdateTimeUTC = 0;
        data.lives.lastFinishingTimeUTC = 0;
        data.lives.timeUntilEndOfInfiniteLivesUTC = 0;
        data.lives.infiniteLivesGivenTimeUTC = 0;
        Save();
    }
}

/// <summary>The offers state of older versions; the offers service keeps its own in the document.</summary>
public sealed class OffersProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    public static OldOffer CreateEmptyOffer(string? id) => new() { id = id, needToForce = true };

    /// <summary>
    /// The empty offer returned for an unknown id is not added to the list; it lasts only if the
    /// caller hands it to SetOffer.
    /// </summary>
    public OldOffer GetOffer(string? id)
    {
        var offers = data.offers.offers;
        int index = offers?.FindIndex(o => o.id == id) ?? -1;
        return index >= 0 ? offers![index] : CreateEmptyOffer(id);
    }

    public void SetOffer(OldOffer offer)
    {
        var offers = data.offers.offers ??= new();
        // Matching by id avoids a second record for the same offer: a known one is replaced in its
        // place, a new one goes to the end.
        int index = offers.FindIndex(o => o.id == offer.id);
        if (index >= 0) offers[index] = offer;
        else offers.Add(offer);
        Save();
    }

    public override void InvalidateCache() { }

    public override void ClearProgress()
    {
        data.offers.offers?.Clear();
        Save();
    }
}

/// <summary>Cooldown starts of shop items.</summary>
public sealed class StoreProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    public static StoreItem CreateEmptyItem(string? id) => new() { id = id };

    public StoreItem GetItem(string? id)
    {
        var items = data.storeItems.items;
        // A missing list and an unknown id both end as -1, so one test below covers the two cases.
        int index = items?.FindIndex(i => i.id == id) ?? -1;
        return index >= 0 ? items![index] : CreateEmptyItem(id);
    }

    public void SetItem(StoreItem item)
    {
        var items = data.storeItems.items ??= new();
        int index = items.FindIndex(i => i.id == item.id);
        if (index >= 0) items[index] = item;
        else items.Add(item);
        Save();
    }

    public override void InvalidateCache() { }

    public override void ClearProgress()
    {
        data.storeItems.items?.Clear();
        Save();
    }
}

/// <summary>The history of bought shop items; it survives progress resets.</summary>
public sealed class PurchasesProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    public IReadOnlyList<Purchase> purchases => data.purchases.purchases ??= new();

    /// <summary>
    /// Appends a record on each call, even for an item bought before, so the list is a log in order
    /// of purchase. The profile version and reset count are taken at that moment and tie the
    /// purchase to the progress it was made in.
    /// </summary>
    public void OnPurchase(string? storeItemId)
    {
        (data.purchases.purchases ??= new()).Add(new Purchase
        {
            storeItemId = storeItemId,
            timeUtc = FileTime.ToFileTime(DateTime.UtcNow),
            profileVersion = data.profileVersion,
            progressResetsCount = data.analytics.gameplay.gameResetsCount,
        });
        Save();
    }

    /// <summary>
    /// There is no cache to rebuild; this only gives a document without a purchase list an empty
    /// one.
    /// </summary>
    public override void InvalidateCache() => data.purchases.purchases ??= new();

    public override void ClearProgress() { }
}
