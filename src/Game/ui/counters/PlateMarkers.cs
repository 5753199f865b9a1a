/*
 * Fills the small widgets of a plate: block stats, reward amounts, rarity stars, a tier icon, a
 * mark for new blocks and a timed warning. BlockStatsPlateCounters and RewardPlateCounters turn
 * game data into numbers and leave the drawing to ResourcePlateCounter, the first with four fixed
 * counters, the second with copies made from the templates that ResourcePlateCountersSet names.
 * TierIcon finds the material of a tier and passes the tier on to RarityStars. NewBlocksBadge
 * follows events between OnEnable and OnDisable, while Warning runs on a delayed routine of its
 * own.
 */
using System.Collections;
using DynamicBlocks;
using DynamicBlocks.Blocks;
using DynamicBlocks.Blocks.Content;
using DynamicBlocks.Events;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using Helpers;
using Rewards;
using UIComponents;
using VEventManager;

namespace Components;

/// <summary>The four stats of a block on a plate; consumption is shown as a negative number.</summary>
public sealed class BlockStatsPlateCounters : Component
{
    [SerializeField] internal ResourcePlateCounter? m_durability;
    [SerializeField] internal ResourcePlateCounter? m_damage;
    [SerializeField] internal ResourcePlateCounter? m_power;
    [SerializeField] internal ResourcePlateCounter? m_mana;
    [SerializeField] internal bool m_showNextLevel;
    [SerializeField] internal ResourcePlateCounter.CounterSettings m_settings;

    public void SetCounters(ResourcePlateCounter durability, ResourcePlateCounter damage, ResourcePlateCounter power, ResourcePlateCounter mana)
    {
        (m_durability, m_damage, m_power, m_mana) = (durability, damage, power, mana);
    }

    /// <summary>
    /// Only stores the choice; the counters change their form at the next SetValue call.
    /// </summary>
    public bool showNextLevel { get => m_showNextLevel; set => m_showNextLevel = value; }

    public ResourcePlateCounter.CounterSettings settings
    {
        get => m_settings;
        set
        {
            m_settings = value;
            UpdateSettings();
        }
    }

    public void ChangeAnimationAvailability(bool value)
    {
        // Returns early on a repeat, so callers may report the same value often without the four
        // counters being gone through again.
        if (value == m_settings.showAnimation) return;
        m_settings.showAnimation = value;
        UpdateSettings();
    }

    /// <summary>
    /// Hands the same settings to the four counters. A counter ignores settings equal to its own
    /// and otherwise redraws its stored value. Throws when a counter is missing, and so does
    /// assigning the settings property, which ends here.
    /// </summary>
    public void UpdateSettings()
    {
        var (durability, damage, power, mana) = Counters();
        durability.settings = m_settings;
        damage.settings = m_settings;
        power.settings = m_settings;
        mana.settings = m_settings;
    }

    public void SetValue(DynamicBlock block)
    {
        // Comes before the values because the counters read their settings while drawing: the hide
        // flags, the plus sign and the colours must be in place by then.
        UpdateSettings();
        var now = block.currentParameters;
        // Without upgraded parameters of this type the current ones stand in, so the differences
        // are zero and the counters add no upgrade text.
        var next = block.upgradedParameters as DynamicBlockParameters ?? now;
        var (durability, damage, power, mana) = Counters();
        if (m_showNextLevel)
        {
            durability.SetUpgradedValue(now.durabilityUI, next.durabilityUI);
            damage.SetUpgradedValue(now.damageUI, next.damageUI);
            // Negating both sides makes a rising cost read as a falling number: consumption going
            // from 5 to 7 is passed as -5 and -7, which shows -5 followed by a coloured -2.
            power.SetUpgradedValue(-now.powerConsumption, -next.powerConsumption);
            mana.SetUpgradedValue(-now.manaConsumption, -next.manaConsumption);
        }
        else
        {
            durability.SetUnlimitedValue(now.durabilityUI);
            damage.SetUnlimitedValue(now.damageUI);
            power.SetUnlimitedValue(-now.powerConsumption);
            mana.SetUnlimitedValue(-now.manaConsumption);
        }
    }

    /// <summary>
    /// Returns the counters in the order durability, damage, power, mana. The tuple's items are
    /// unnamed and share one type, so a caller that unpacks them in another order still compiles
    /// but fills the wrong plates.
    /// </summary>
    private (ResourcePlateCounter, ResourcePlateCounter, ResourcePlateCounter, ResourcePlateCounter) Counters()
    {
        if (m_durability == null || m_damage == null || m_power == null || m_mana == null)
            throw new InvalidOperationException($"'{GameObject.Name}' needs all four stat counters (durability, damage, power, mana).");
        return (m_durability, m_damage, m_power, m_mana);
    }
}

/// <summary>Which counter template draws each kind of reward.</summary>
public sealed class ResourcePlateCountersSet
{
    /// <param name="counter">The name of a template whose root holds a <see cref="ResourcePlateCounter"/>.</param>
    public readonly record struct Counter(RewardType rewardType, string? counter);

    public Counter[] m_counters = [];

    public string? Get(RewardType rewardType)
    {
        // The first entry with this type and a non-empty name wins. An entry with an empty name is
        // skipped, so a later one for the same type can still supply the template.
        foreach (var entry in m_counters)
            if (entry.rewardType == rewardType && !string.IsNullOrEmpty(entry.counter)) return entry.counter;
        return null;
    }

    /// <summary>The template of a reward that holds exactly one kind of reward; none otherwise.</summary>
    public string? Get(ISortedRewards reward)
    {
        // Reads at most two entries: none gives null, a second one gives null, and a single one is
        // looked up by its type. The amount plays no part.
        using var e = reward.sortedValues.GetEnumerator();
        if (!e.MoveNext()) return null;
        var first = e.Current.type;
        return e.MoveNext() ? null : Get(first);
    }
}

/// <summary>One counter per part of a reward, built from the set's templates under this object.</summary>
public sealed class RewardPlateCounters : Component
{
    [SerializeField] internal ResourcePlateCounter.CounterSettings m_counterSettings = ResourcePlateCounter.CounterSettings.GetDefault();
    [SerializeField] internal ResourcePlateCountersSet? m_countersSet;

    public ResourcePlateCountersSet? countersSet { get => m_countersSet; set => m_countersSet = value; }
    public ResourcePlateCounter.CounterSettings counterSettings { get => m_counterSettings; set => m_counterSettings = value; }

    public void SetReward(ISortedRewards reward) => SetReward(reward.sortedValues);

    public void SetReward(IEnumerable<(RewardType type, int count)> sortedValues)
    {
        // Removes the counters of the previous reward first, so repeated calls replace the row
        // instead of lengthening it.
        Clear();
        foreach (var (type, amount) in sortedValues)
        {
            if (amount == 0) continue;
            // A kind of reward without a template is left out silently, as is every kind when no
            // set is assigned.
            if (m_countersSet?.Get(type) is not { } template) continue;
            var copy = Templates.Instantiate(template, Transform);
            TransformHelper.ResetLocalTransform(copy.Transform);
            // A copy whose root lacks the counter component stays in the row as its template made
            // it, with no amount written.
            if (copy.GetComponent<ResourcePlateCounter>() is not { } counter) continue;
            // Set before the amount, so the first drawing already follows these settings; the
            // counter has no stored value yet and draws nothing at this step.
            counter.settings = m_counterSettings;
            counter.SetUnlimitedValue(amount);
        }
    }

    public void Clear() => Destroyer.RemoveAllChildren(Transform);
}

/// <summary>A row of up to five stars: star index s of a tier shows s + 1 of them.</summary>
public sealed class RarityStars : Component
{
    [SerializeField] internal GameObject[] m_stars = [];

    public GameObject[] stars { get => m_stars; set => m_stars = value ?? []; }

    public void SetStar(Tier tier)
    {
        int s = tier.star;
        // The comparison includes index s itself: with s = 2 the stars 0, 1 and 2 are on and the
        // rest off, and a negative s turns all of them off. Empty slots in the array are skipped.
        for (int i = 0; i < m_stars.Length; i++) m_stars[i]?.SetActive(s >= i);
        // The row closes up in this frame, not the next.
        if (GameObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}

/// <summary>A block tier as its material's icon and its stars.</summary>
public sealed class TierIcon : Component
{
    [SerializeField] internal RarityStars? m_stars;
    [SerializeField] internal Image? m_materialIcon;
    /// <summary>
    /// The tier that the first assignment is compared with; a tier with the same continuousTier
    /// would count as a repeat and draw nothing.
    /// </summary>
    private Tier m_tier = new(-1);
    private readonly LazyManagers m_managers = new();
    private CastlePartMaterial? m_material;

    public RarityStars? stars { get => m_stars; set => m_stars = value; }
    public Image? materialIcon { get => m_materialIcon; set => m_materialIcon = value; }
    public CastlePartMaterial? material => m_material;

    public Tier tier
    {
        get => m_tier;
        set
        {
            // Compares continuousTier alone, so assigning an equal tier costs neither a material
            // lookup nor a redraw.
            if (value.continuousTier == m_tier.continuousTier) return;
            m_tier = value;
            m_material = m_managers.partMaterials.GetMaterialByTier(value)
                ?? throw new InvalidOperationException($"No castle part material covers {value}: the configured materials must start at or below it.");
            UpdateVisual();
        }
    }

    public void Init(Tier tier) => this.tier = tier;

    /// <summary>
    /// Takes the material from the caller, skipping both the lookup and the check for a repeat, so
    /// it redraws on every call. Assigning an equal tier afterwards returns early and keeps this
    /// material.
    /// </summary>
    public void Init(Tier tier, CastlePartMaterial material)
    {
        m_tier = tier;
        m_material = material;
        UpdateVisual();
    }

    /// <summary>How many times the icon was drawn; tests tell a redraw from a repeat by it.</summary>
    internal int redraws { get; private set; }

    private void UpdateVisual()
    {
        redraws++;
        m_stars?.SetStar(m_tier);
        if (m_materialIcon != null) m_materialIcon.Sprite = m_material?.icon;
    }
}

/// <summary>Marks a button while the player holds blocks not yet seen; listens only while enabled.</summary>
public sealed class NewBlocksBadge : Component
{
    [SerializeField] internal GameObject? m_mark;
    [SerializeField] internal WoodenButtonBadge? m_woodenMark;
    private readonly LazyManagers m_managers = new();
    private EventListenerToken? m_eventListenerToken;

    public GameObject? mark { get => m_mark; set => m_mark = value; }
    public WoodenButtonBadge? woodenMark { get => m_woodenMark; set => m_woodenMark = value; }

    /// <summary>Whether unseen blocks exist; the blocks manager's answer unless a scene gives its own.</summary>
    public Func<bool>? hasUnshownBlocks { get; set; }

    protected override void OnEnable()
    {
        m_eventListenerToken = new EventListenerToken();
        m_eventListenerToken.Add<NewPlayerBlocksShown>(_ => UpdateMark());
        m_eventListenerToken.Add<PlayerBlockAdded>(_ => UpdateMark());
        m_eventListenerToken.Add<PlayerBlockRemoved>(_ => UpdateMark());
        // Catches up with changes that happened while the badge was disabled and heard no events.
        UpdateMark();
    }

    protected override void OnDisable()
    {
        // Disposing the token ends the three subscriptions together; OnEnable makes a new token
        // each time.
        m_eventListenerToken?.Dispose();
        m_eventListenerToken = null;
    }

    public void UpdateMark()
    {
        // The delegate, when set, settles the answer, even with false; the blocks manager is asked
        // only when there is no delegate.
        bool shown = hasUnshownBlocks?.Invoke() ?? m_managers.blocks.hasUnshownPlayersBlocks;
        m_mark?.SetActive(shown);
        if (m_woodenMark != null) m_woodenMark.isVisible = shown;
    }
}

/// <summary>A message shown for a while, then hidden; a new message restarts the whole cycle.</summary>
public sealed class Warning : Component
{
    [SerializeField] internal AShowHideController? m_showHideController;
    [SerializeField] internal TextLabel? m_message;
    [SerializeField] internal float m_showDuration = 2;
    private FrameRoutine? m_hideRoutine;

    public AShowHideController? showHideController { get => m_showHideController; set => m_showHideController = value; }
    public TextLabel? message { get => m_message; set => m_message = value; }
    /// <summary>
    /// Negative durations become 0; the wait is then as short as the routine allows.
    /// </summary>
    public float showDuration { get => m_showDuration; set => m_showDuration = Math.Max(0, value); }

    public void Show(string message)
    {
        // The pending hide must be stopped first, or it would cut the new message short: with a
        // duration of 2 seconds and a second message after 1.5, the old routine would hide it half
        // a second later.
        if (m_hideRoutine != null)
        {
            StopCoroutine(m_hideRoutine);
            m_hideRoutine = null;
        }
        // Hides at once before the text changes, so the old message is not seen turning into the
        // new one and Show starts from the hidden state.
        m_showHideController?.HideNow();
        if (m_message != null) m_message.Text = message;
        m_showHideController?.Show();
        m_hideRoutine = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(m_showDuration);
        // Cleared once the wait is over, so a later Show does not try to stop a routine that has
        // run its course.
        m_hideRoutine = null;
        m_showHideController?.Hide();
    }
}
