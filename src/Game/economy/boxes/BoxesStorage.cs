/*
 * Holds the player's boxes in a list whose positions are the slot numbers, and mirrors that list
 * to the profile. Construction loads the stored records and then counts the finished boxes.
 * TryAdd, TryAddStarBadge and Remove change the list, save it and then raise their events, so
 * listeners find the new state already stored. The ready count is cached with the moment the next
 * running timer ends; a routine waking just after that moment, or a read made past it, counts
 * again. The routines run on the parent manager, so Stop must be called before a storage is let
 * go.
 */
using Engine.Platform;
using Analytics;
using Engine.Loop;
using Game.App.Managers;
using Rewards;
using VEventManager;

namespace Boxes;

/// <summary>The held boxes in slot order, kept in the profile, with the count of ready ones cached until the next timer runs out.</summary>
public sealed class BoxesStorage
{
    private readonly LazyManagers m_managers;
    private readonly BoxesManager m_parent;
    private readonly List<Box> m_boxes;
    private readonly BoxesGenerator m_boxesGenerator;
    private readonly Game.App.Config.Boxes m_config;
    private readonly DurationsPriceCalculator m_skipPriceCalculator;
    private readonly List<BoxTimerReady> m_readyEvents = new();
    /// <summary>
    /// A null expires means no box was running at the last count, so the number stands until
    /// UpdateReadyBoxesCache is called again.
    /// </summary>
    private (int count, DateTime? expires) m_readyBoxesCache;
    private FrameRoutine? m_deferredReadyBoxesChecked;
    private FrameRoutine? m_sendReadyEvents;

    public BoxesStorage(LazyManagers managers, BoxesManager parent, Game.App.Config.Boxes config)
    {
        m_managers = managers;
        m_parent = parent;
        m_config = config;
        // The clamp matters because a list throws on a negative capacity.
        m_boxes = new List<Box>(Math.Max(0, config.maxBoxesCount));
        m_skipPriceCalculator = new DurationsPriceCalculator(managers, config.skipTimerPrice ?? [], config.skipTimerMinDuration ?? []);
        m_boxesGenerator = new BoxesGenerator(managers, this, config);
        // Loading comes before counting, since the count walks m_boxes; both need the fields set
        // above.
        Load();
        UpdateReadyBoxesCache();
    }

    public Game.App.Config.Boxes config => m_config;
    public BoxesGenerator generator => m_boxesGenerator;
    internal DurationsPriceCalculator skipPriceCalculator => m_skipPriceCalculator;
    internal Func<DateTime> utcNow => m_parent.utcNow;
    public IReadOnlyList<Box> boxes => m_boxes;

    private Game.App.Profile.ProfileData.Boxes stored => m_managers.profile.data.boxes;

    private void Load()
    {
        foreach (var record in stored.boxes ?? [])
        {
            var entry = record.configId == null ? null : m_managers.configs.config.GetBoxesReward(record.configId);
            if (entry == null)
            {
                // The configuration dropped this box kind; the player loses the box, not the game.
                Log.Warning($"A stored box names the boxesReward '{record.configId}', which the configuration no longer has; it is dropped.");
                continue;
            }
            // Nothing is cut off: with 5 boxes stored for 4 slots all 5 load, and TryAdd refuses
            // new ones until fewer than 4 remain.
            if (m_boxes.Count >= m_config.maxBoxesCount && m_config.maxBoxesCount > 0) Log.Warning($"More boxes are stored than the {m_config.maxBoxesCount} slots; the extra ones are kept until opened.");
            m_boxes.Add(new Box(m_managers, this, entry, record));
        }
        // A dropped record shows as a difference in length: 3 stored with one unknown give 2, so
        // the profile is rewritten without it. A null array counts as 0, so a profile with no
        // boxes is not written.
        if (m_boxes.Count != (stored.boxes?.Length ?? 0)) Save();
    }

    public void Save()
    {
        var records = stored.boxes;
        // The stored array is reused while its length fits and replaced once the number of boxes
        // differs; its elements are refilled in slot order either way.
        if (records == null || records.Length != m_boxes.Count) records = new Game.App.Profile.ProfileData.Boxes.Box[m_boxes.Count];
        for (int i = 0; i < m_boxes.Count; i++) records[i] = m_boxes[i].ToRecord();
        stored.boxes = records;
        m_managers.profile.SaveData();
    }

    internal void Raise(GameEvent e) => EventManager.Instance.Raise(e);

    internal void RaiseChanged(Box box) => Raise(new BoxChanged(box));

    public bool TryAdd(int boxIndex, out Box? added)
    {
        added = null;
        if (m_boxes.Count >= m_config.maxBoxesCount) return false;
        added = m_boxesGenerator.Generate(boxIndex);
        if (added == null)
        {
            Log.Warning("The boxes sequences name no existing box; no box is given.");
            return false;
        }
        // Taken before the append, the count is the new box's slot, which BoxesVisual uses to
        // redraw from there on.
        int index = m_boxes.Count;
        m_boxes.Add(added);
        Save();
        Raise(new BoxAdded(added, index));
        Raise(new BoxBoxGained(RewardReason.Box, added.analyticGroup));
        return true;
    }

    public bool TryAddStarBadge(out Box? badged)
    {
        badged = null;
        // Filtering first means the random pick cannot land on a box whose badges are full; when
        // no box has room, nothing is saved or raised.
        var open = m_boxes.Where(b => b.starBadges.real < m_config.maxStarBadgesCount).ToList();
        if (open.Count == 0) return false;
        badged = open[Engine.Platform.UnseededRandom.Range(0, open.Count)];
        badged.AddStarBadge();
        Save();
        RaiseChanged(badged);
        Raise(new BoxStarGained(badged.analyticGroup));
        return true;
    }

    public void Remove(Box box)
    {
        // The position has to be read before the removal, as the event carries it. A box no longer
        // held gives -1, so removing it twice does nothing the second time.
        int index = m_boxes.IndexOf(box);
        if (index < 0) return;
        m_boxes.RemoveAt(index);
        Save();
        // Counting again before BoxRemoved lets its listeners read a ready count without this box.
        UpdateReadyBoxesCache();
        Raise(new BoxRemoved(box, index));
    }

    public int readyBoxesCount
    {
        get
        {
            // Reading the count can therefore refresh it, start routines and raise BoxesChanged
            // when the expiry passes before the wake-up routine runs.
            if (m_readyBoxesCache.expires is { } expires && utcNow() >= expires) UpdateReadyBoxesCache();
            return m_readyBoxesCache.count;
        }
    }

    /// <summary>
    /// Counts the finished boxes and notes when the next one finishes. A finished box the player has
    /// not seen finish is announced at the end of the frame, again at every update until it is seen.
    /// </summary>
    public void UpdateReadyBoxesCache()
    {
        float? soonest = null;
        int count = 0;
        bool changed = false;
        foreach (var box in m_boxes)
        {
            var (shown, real) = box.state;
            if (real == State.Launched)
            {
                float left = box.secondsUntilFinish;
                soonest = soonest is { } s ? Math.Min(s, left) : left;
            }
            else if (real == State.Finished)
            {
                count++;
                if (shown != State.Finished)
                {
                    m_readyEvents.Add(new BoxTimerReady(RewardReason.Box, box.analyticGroup, box.starBadges.real));
                    changed = true;
                }
            }
        }
        // Set before any event goes out, so a listener reads the new count. One finished box and
        // one with 40 seconds left give a count of 1, an expiry 40 seconds ahead and a wake-up
        // after 40.05 seconds.
        m_readyBoxesCache = (count, null);
        if (m_readyEvents.Count > 0 && m_sendReadyEvents == null) m_sendReadyEvents = m_parent.StartCoroutine(SendReadyEvents());
        if (soonest is { } seconds)
        {
            m_readyBoxesCache.expires = utcNow().AddSeconds(seconds);
            // The earlier wake-up was timed for an older soonest finish, so it is replaced to keep
            // a single one pending.
            if (m_deferredReadyBoxesChecked != null) m_parent.StopCoroutine(m_deferredReadyBoxesChecked);
            m_deferredReadyBoxesChecked = m_parent.StartCoroutine(WakeUp(seconds));
        }
        if (changed) Raise(new BoxesChanged());
    }

    private System.Collections.IEnumerator SendReadyEvents()
    {
        yield return new WaitForEndOfFrame();
        // The list is copied and emptied and the handle cleared before raising, so a listener that
        // causes another count can queue events and start a new routine without disturbing this
        // loop.
        var events = m_readyEvents.ToList();
        m_readyEvents.Clear();
        m_sendReadyEvents = null;
        foreach (var e in events) Raise(e);
    }

    private System.Collections.IEnumerator WakeUp(float seconds)
    {
        // A moment past the finish, so the finish check sees the time up.
        yield return new WaitForSecondsRealtime(seconds + 0.05f);
        // Cleared first, or the update below would try to stop the very routine it is running in.
        m_deferredReadyBoxesChecked = null;
        UpdateReadyBoxesCache();
    }

    /// <summary>Stops the storage's routines; the manager calls this as it is cleared.</summary>
    internal void Stop()
    {
        // The manager outlives the storage when Rebuild replaces it, so routines left running
        // would go on counting the old list.
        if (m_deferredReadyBoxesChecked != null) m_parent.StopCoroutine(m_deferredReadyBoxesChecked);
        if (m_sendReadyEvents != null) m_parent.StopCoroutine(m_sendReadyEvents);
        m_deferredReadyBoxesChecked = m_sendReadyEvents = null;
        m_readyEvents.Clear();
    }
}
