using System.Globalization;
using System.Numerics;
using Analytics;
using Currencies;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using Popups;
using Rewards;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Offers;

/// <summary>
/// The offer popup: the offer's title, a countdown to its end, what it gives and its buy button.
/// It closes by its close button or when the offer runs out.
/// </summary>
public sealed class ForceOfferVisual : UnmanagedPopup<ForceOfferVisual.Content, ForceOfferVisual.Result>
{
    public sealed record Content(LazyManagers managers, Offer offer, OfferPlacement placement, bool isForced, bool fromShop);

    public sealed class Result
    {
    }

    internal OfferSkin? m_skin;
    internal TextLabel m_title = null!;
    internal TextLabel m_buyButtonText = null!;
    internal WoodenButton m_buyButton = null!;
    internal VisualTimer m_timer = null!;
    internal GameObject m_limitedFlag = null!;
    private Content? m_content;

    public Content? content => m_content;

    protected override void InitVisual(Content? content)
    {
        m_content = content;
        if (content == null) return;
        m_skin?.Init(content.managers, content.offer);
        m_title.Text = content.offer.name;
        m_limitedFlag.SetActive(content.offer.isLimited);
        m_timer.Launch(content.offer.activeSecondsLeft, content.offer.activeSecondsFullDuration);
        // Real money is not taken here: the offer is shown, its button says it is not sold.
        m_buyButtonText.Text = Localization.GetText(LocalizationAlias.SHOP_UNAVAILABLE);
        m_buyButton.fillKey = WoodenButtonFillKey.Regular;
        m_buyButton.interactable = false;
        content.offer.MarkAsPopupShown();
        EventManager.Instance.Raise(new OfferPopupShown(CreateAnalyticsData()));
    }

    public OfferPopup.Data CreateAnalyticsData() => CreateAnalyticsData(m_content!);

    public static OfferPopup.Data CreateAnalyticsData(Content content)
    {
        var reason = content.isForced ? OfferPopup.Reason.ForcedPopup : content.fromShop ? OfferPopup.Reason.Shop : OfferPopup.Reason.Screen;
        var entries = ContentEntries(content.offer.rewardTemplate);
        var offer = content.offer;
        return new OfferPopup.Data(offer.id, reason, offer.popupShownCount, content.placement, offer.offerType,
            entries.Count, string.Join(", ", entries), offer.activeSecondsFullDuration, offer.activeSecondsLeft);
    }

    /// <summary>What a template gives, as analytics reads it: "cannon", "soft_500", "castle", "lives_3", "lives_infinite".</summary>
    public static List<string> ContentEntries(RewardTemplate? template)
    {
        var list = new List<string>();
        if (template == null) return list;
        var s = template.staticReward;
        foreach (var block in s.blocks)
            if (block?.unit != null) list.Add(block.unit.unitType.ToString().ToLowerInvariant());
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
            if (s.currencies.TryGetValue(currency, out var range) && (range.min > 0 || range.max > 0))
                list.Add(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", currency.ToString().ToLowerInvariant(), range.min));
        foreach (var _ in s.presavedCastleIds) list.Add("castle");
        if (s.lives >= 1) list.Add("lives_" + s.lives.ToString(CultureInfo.InvariantCulture));
        if (s.infiniteLivesDuration > 0) list.Add("lives_infinite");
        return list;
    }

    public void OnOfferExpired() => Close();
}

/// <summary>The part of an offer's popup, button or card that shows what the offer gives.</summary>
public abstract class OfferSkin : Component
{
    public abstract void Init(LazyManagers managers, Offer offer);
}

/// <summary>A bundle shown as its single rewards, most precious first, in the layout made for that many.</summary>
public sealed class ForceOfferBundleSkin : OfferSkin
{
    internal BundleCounters? m_bundleCounters;
    internal ForcedOfferRewardsBundle[] m_suitableBundles = [];

    public int shownLayout { get; private set; } = -1;

    private static readonly RewardType[] s_kept = [RewardType.Block, RewardType.CurrencySoft, RewardType.CurrencyHard, RewardType.CurrencyXp, RewardType.Lives];

    public static int Priority(RewardType type) => type switch
    {
        RewardType.Block => 0,
        RewardType.CurrencyHard => 1,
        RewardType.Lives => 2,
        RewardType.CurrencyXp => 3,
        RewardType.CurrencySoft => 4,
        _ => 5,
    };

    /// <summary>The single rewards a bundle shows, in the order they are laid out (a stable sort).</summary>
    public static List<Reward> SortRewards(IEnumerable<Reward> singles) =>
        singles.Where(r => r.singleRewardType is { } t && s_kept.Contains(t)).OrderBy(r => Priority(r.singleRewardType!.Value)).ToList();

    /// <summary>The layout for <paramref name="rewardsCount"/> rewards: element k lays out k + 1.</summary>
    public static int ChooseLayout(int rewardsCount, int layoutsCount) => Math.Max(Math.Min(rewardsCount, layoutsCount) - 1, 0);

    public override void Init(LazyManagers managers, Offer offer)
    {
        var rewards = SortRewards(offer.reward?.Split() ?? []);
        m_bundleCounters?.Init();
        if (m_suitableBundles.Length == 0) return;
        shownLayout = ChooseLayout(rewards.Count, m_suitableBundles.Length);
        for (int i = 0; i < m_suitableBundles.Length; i++) m_suitableBundles[i].GameObject.SetActive(i == shownLayout);
        m_suitableBundles[shownLayout].Init(managers, rewards, m_bundleCounters);
    }
}

/// <summary>A castle offer: the castle itself, drawn, with its kings, blocks, damage and durability.</summary>
public sealed class ForceOfferCastleSkin : OfferSkin
{
    [SerializeField] internal TextLabel? m_kingsValue;
    [SerializeField] internal TextLabel? m_partsValue;
    [SerializeField] internal TextLabel? m_damageValue;
    [SerializeField] internal TextLabel? m_durabilityValue;
    [SerializeField] internal GameplayToUi.GameplayToUiCastle? m_castle;

    public override void Init(LazyManagers managers, Offer offer) =>
        Show(managers, offer, (m_kingsValue, m_partsValue, m_damageValue, m_durabilityValue), m_castle,
            blocks => string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.OFFER_CASTLE_BLOCKS_TEMPLATE), blocks));

    /// <summary>The offer's first castle: its figures in the texts (the blocks as <paramref name="parts"/> writes them) and its picture.</summary>
    internal static void Show(LazyManagers managers, Offer offer, (TextLabel? kings, TextLabel? parts, TextLabel? damage, TextLabel? durability) texts,
        GameplayToUi.GameplayToUiCastle? picture, Func<int, string> parts)
    {
        var id = offer.rewardTemplate?.staticReward.presavedCastleIds.FirstOrDefault();
        // An offer naming no castle the configuration holds has nothing to draw; the texts stay empty.
        if (managers.castles.cache.GetCastle(id) is not { } castle) return;
        var info = BuildingHelper.GetInfo(castle, managers.configs.config);
        if (texts.kings != null) texts.kings.Text = (info.units?[UnitType.King] ?? 0).ToString(CultureInfo.InvariantCulture);
        if (texts.parts != null) texts.parts.Text = parts(castle.manualBlocksCount);
        if (texts.damage != null) texts.damage.Text = TextUtils.NumbersFormatter.ToKMB(info.parameters.damageUI);
        if (texts.durability != null) texts.durability.Text = TextUtils.NumbersFormatter.ToKMB(info.parameters.durabilityUI);
        picture?.SetBlueprint(castle);
    }
}

/// <summary>An infinite-lives offer: how long the lives last.</summary>
public sealed class ForceOfferInfiniteLivesSkin : OfferSkin
{
    internal TextLabel? m_intiniteLivesTimer;

    public override void Init(LazyManagers managers, Offer offer) => Show(m_intiniteLivesTimer, offer);

    /// <summary>How long the offer's infinite lives last, in the shortest form.</summary>
    internal static void Show(TextLabel? text, Offer offer)
    {
        if (text == null || offer.rewardTemplate == null) return;
        var duration = TimeFormatter.ShortestFormat(offer.rewardTemplate.staticReward.infiniteLivesDuration).value;
        text.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.OFFER_SHOP_INFINITE_LIVES_TIMER), duration);
    }
}

/// <summary>One layout of a bundle: a row of reward cells.</summary>
public sealed class ForcedOfferRewardsBundle : Component
{
    internal ForcedOfferReward[] m_rewards = [];

    public void Init(LazyManagers managers, IReadOnlyList<Reward> rewards, BundleCounters? counters)
    {
        for (int i = 0; i < Math.Min(rewards.Count, m_rewards.Length); i++) m_rewards[i].Init(managers, rewards[i], counters);
    }
}

/// <summary>One single reward of a bundle: its picture, its amount and its name.</summary>
public sealed class ForcedOfferReward : Component
{
    internal Image m_icon = null!;
    internal TextLabel m_count = null!;
    internal TextLabel? m_name;

    public void Init(LazyManagers managers, Reward reward, BundleCounters? counters)
    {
        string? name = null;
        switch (reward.singleRewardType)
        {
            case RewardType.Block:
                m_icon.Sprite = SpriteLibrary.Get("Block");
                m_count.Text = "1";
                // The block's own name and figures; one the cache cannot build is shown as a block.
                var stored = reward.blocks.FirstOrDefault();
                if (stored != null && managers.blocks.cache.GetDynamic(stored) is { } block)
                {
                    name = BuildingHelper.GetBlockName(block, managers);
                    counters?.AddBlock(block);
                }
                else name = Localization.GetText(LocalizationAlias.REWARD_TYPE_BLOCKS);
                break;
            case RewardType.CurrencySoft or RewardType.CurrencyHard or RewardType.CurrencyXp:
                var currency = reward.singleRewardType switch
                {
                    RewardType.CurrencySoft => Currency.Soft,
                    RewardType.CurrencyHard => Currency.Hard,
                    _ => Currency.Xp,
                };
                int amount = reward.GetCurrency(currency);
                m_icon.Sprite = SpriteLibrary.Get(IconOf(currency));
                m_count.Text = amount.ToString(CultureInfo.InvariantCulture);
                name = Localization.GetText(currency switch
                {
                    Currency.Soft => LocalizationAlias.REWARD_NAME_SOFT_CURRENCY,
                    Currency.Hard => LocalizationAlias.REWARD_NAME_HARD_CURRENCY,
                    _ => LocalizationAlias.REWARD_NAME_XP_CURRENCY,
                });
                counters?.AddCurrency(currency, amount);
                break;
            case RewardType.Lives:
                m_icon.Sprite = SpriteLibrary.Get("Life");
                m_count.Text = "+" + reward.lives.ToString(CultureInfo.InvariantCulture);
                name = Localization.GetText(LocalizationAlias.REWARD_NAME_LIVE_INCREASE);
                counters?.AddLives(reward.lives);
                break;
        }
        if (m_name != null) m_name.Text = name == null ? "" : name + "!";
    }
}

/// <summary>One small counter of a bundle's row: its body, shown only while it has a figure, and the figure.</summary>
public sealed class BundleCounter : Component
{
    [SerializeField] internal GameObject? m_body;
    [SerializeField] internal TextLabel? m_value;

    public GameObject? body { get => m_body; set => m_body = value; }
    public TextLabel? value { get => m_value; set => m_value = value; }
}

/// <summary>
/// A row of small counters summing up a bundle. A parameter that two rewards add to is not shown
/// (one figure would mislead), and at most <see cref="maxParameters"/> are shown at once.
/// </summary>
public sealed class BundleCounters : Component
{
    public enum Parameter { Soft, Lives, Xp, Hard, Damage, Durability, Power, Mana }

    public sealed class Counter(Parameter parameter, bool usePlus)
    {
        public Parameter parameter { get; } = parameter;
        public BundleCounter? counter { get; set; }
        public bool usePlus { get; } = usePlus;
        public bool hasValue { get; private set; }
        public bool hasSeveralValues { get; private set; }
        public string text { get; private set; } = "";

        public bool shown
        {
            get;
            internal set
            {
                field = value;
                counter?.body?.SetActive(value);
            }
        }

        internal void Reset()
        {
            hasValue = hasSeveralValues = shown = false;
            text = "";
        }

        public void TrySetValue(int value)
        {
            if (hasValue)
            {
                hasSeveralValues = true;
                shown = false;
                return;
            }
            if (value <= 0)
            {
                shown = false;
                return;
            }
            hasValue = true;
            shown = true;
            text = usePlus ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
            if (counter?.value is { } label) label.Text = text;
        }
    }

    [SerializeField] internal int m_maxParameters = 4;
    private readonly Dictionary<Parameter, Counter> m_byParameter;
    private readonly List<Counter> m_counters;

    public BundleCounters()
    {
        // The display order: soft, lives, xp, hard, then the block figures.
        m_counters = Enum.GetValues<Parameter>().Select(p => new Counter(p, p is Parameter.Soft or Parameter.Lives or Parameter.Xp or Parameter.Hard)).ToList();
        m_byParameter = m_counters.ToDictionary(c => c.parameter);
    }

    public int maxParameters { get => m_maxParameters; set => m_maxParameters = value; }
    public IReadOnlyList<Counter> counters => m_counters;
    public Counter this[Parameter parameter] => m_byParameter[parameter];
    public IEnumerable<Counter> shownCounters => m_counters.Where(c => c.shown);

    public void Init()
    {
        foreach (var counter in m_counters) counter.Reset();
    }

    public void AddBlock(DynamicBlock block)
    {
        var p = block.currentParameters;
        AddBlock(p.damageUI, p.durabilityUI, p.powerConsumption, p.manaConsumption);
    }

    public void AddBlock(int damage, int durability, int power, int mana)
    {
        m_byParameter[Parameter.Damage].TrySetValue(damage);
        m_byParameter[Parameter.Durability].TrySetValue(durability);
        m_byParameter[Parameter.Power].TrySetValue(power);
        m_byParameter[Parameter.Mana].TrySetValue(mana);
        RecalculateVisibility();
    }

    public void AddCurrency(Currency currency, int value)
    {
        Parameter? parameter = currency switch
        {
            Currency.Soft => Parameter.Soft,
            Currency.Xp => Parameter.Xp,
            Currency.Hard => Parameter.Hard,
            _ => null,
        };
        if (parameter is { } p) m_byParameter[p].TrySetValue(value);
        RecalculateVisibility();
    }

    public void AddLives(int value)
    {
        m_byParameter[Parameter.Lives].TrySetValue(value);
        RecalculateVisibility();
    }

    public void RecalculateVisibility()
    {
        int shown = 0;
        foreach (var counter in m_counters)
        {
            counter.shown = counter.hasValue && !counter.hasSeveralValues && shown < maxParameters;
            if (counter.shown) shown++;
        }
    }
}

/// <summary>Forces a due offer on the screen it sits on, once per call, and waits until its popup has closed.</summary>
public sealed class OfferForcer : Component
{
    private readonly LazyManagers m_managers = new();

    public OfferPlacement placement { get; set; }

    /// <summary>The screen's canvas; a hidden screen forces nothing.</summary>
    public Canvas? canvas { get; set; }

    public async Task TryShow()
    {
        if (canvas != null && !canvas.RootCanvas.Enabled) return;
        var offers = m_managers.offers;
        offers.TryActivateOffers();
        if (offers.GetSuitableOfferToForce(placement) is not { } offer) return;
        await offers.ShowOfferPopup(offer, placement, isForced: true, fromShop: false);
    }
}
