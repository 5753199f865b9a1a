using System.Globalization;
using System.Runtime.CompilerServices;
using Analytics;
using Currencies;
using Engine.Assets;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using VEventManager;

namespace Rewards;

/// <summary>What a caller asks of the rewards screen: a container to open (empty for none), no background, star badges.</summary>
/// <summary>A currency of a reward on screen was shown (or the screen closed): the HUD counts it up.</summary>
public sealed class RewardCurrencyShown(Currencies.Currency currency) : VEventManager.GameEvent
{
    public readonly Currencies.Currency currency = currency;
}

public readonly record struct RewardsScreenVisualSettings(string? rewardContainerId = null, bool disableBackground = false, int starBadgesCount = 0)
{
    public static RewardsScreenVisualSettings Plain => new();
}

/// <summary>The caller's settings after the container was looked up, as the screen receives them.</summary>
public readonly record struct PreparedRewardsScreenVisualSettings(VisualRewardContainer? rewardContainer, bool disableBackground, int starBadgesCount);

/// <summary>What the rewards screen shows: a box that opens first, or the rewards alone.</summary>
public interface IRewardsScreen
{
    void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings);

    void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings);
}

/// <summary>Opens the rewards screen's scene; the game's scene loader, a recording fake in tests.</summary>
public interface IRewardsScreenHost
{
    bool isOpen { get; }

    /// <summary>Opens the screen, hands it to <paramref name="onOpen"/> (none when it could not be found) and calls <paramref name="onClose"/> when it closes.</summary>
    void Open(Action<IRewardsScreen?> onOpen, Action onClose);

    /// <summary>Completes once the frame in which the screen closed has ended.</summary>
    Task EndOfFrame();
}

/// <summary>The rewards screen as a scene of the scene loader.</summary>
public sealed class SceneRewardsScreenHost : IRewardsScreenHost
{
    public bool isOpen => VModules.SceneLoader.SceneLoader.GetSceneState(k.Scenes.REWARDS_SCREEN).status == VModules.SceneLoader.SceneLoader.Status.Loaded;

    public void Open(Action<IRewardsScreen?> onOpen, Action onClose) =>
        ScenesManager.OpenWithController<RewardsScreenController>(k.Scenes.REWARDS_SCREEN, controller => onOpen(controller), onClose,
            reloadIfExists: false, ScenesManager.ActionWithBackgroundCanvases.None);

    public Task EndOfFrame()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loop = Engine.Loop.GameLoop.Current;
        if (loop == null)
        {
            done.SetResult();
            return done.Task;
        }
        void Once()
        {
            loop.EndOfFrame -= Once;
            done.TrySetResult();
        }
        loop.EndOfFrame += Once;
        return done.Task;
    }
}

/// <summary>The single service through which the game grants anything.</summary>
public class RewardsManager : DependentManager
{
    private readonly Dictionary<string, RewardTemplate> m_templates = new();
    // A reward is a passive record the caller keeps to show it afterwards; remembering the claimed
    // instances keeps a repeated Claim (a double tap, a retried callback) from granting it twice.
    private readonly ConditionalWeakTable<Reward, object> m_claimed = new();

    /// <summary>The order in which screens list reward kinds.</summary>
    public RewardsOrdering rewardsOrdering { get; set; } = RewardsOrdering.Default;

    private Lives.LivesManager? m_lives;
    private Progress.ProgressManager? m_progress;

    /// <summary>The game's lives; a test may put a recording one in its place.</summary>
    public Lives.LivesManager lives
    {
        get => m_lives ?? m_managers.lives;
        set => m_lives = value;
    }

    /// <summary>The game's progress; a test may put a recording one in its place.</summary>
    public Progress.ProgressManager progress
    {
        get => m_progress ?? m_managers.progress;
        set => m_progress = value;
    }

    public IRewardsScreenHost screenHost { get; set; } = new SceneRewardsScreenHost();

    protected override void OnInitialize()
    {
        var designed = Resources.Load<RewardsOrdering>(RewardsOrdering.AssetPath);
        if (designed == null) Log.Error($"The rewards ordering asset '{RewardsOrdering.AssetPath}' is missing; rewards are listed in their kinds' own order.");
        rewardsOrdering = designed ?? RewardsOrdering.Default;
        FillTemplates();
    }

    protected override void OnClearManager() => m_templates.Clear();

    /// <summary>The ordering the holder's managers reach; the default for a holder made without managers.</summary>
    public static RewardsOrdering OrderingOf(LazyManagers? managers) => managers?.rewards.rewardsOrdering ?? RewardsOrdering.Default;

    // ---- templates and generation ----

    /// <summary>One template per row of the rewards section; a later row with the same id replaces an earlier one.</summary>
    public void FillTemplates()
    {
        m_templates.Clear();
        foreach (var row in m_managers.configs.config.rewards ?? [])
        {
            if (row?.id == null) continue;
            m_templates[row.id] = new RewardTemplate(row, m_managers);
        }
    }

    public Price CreateEmptyPrice() => new(m_managers);

    public Reward CreateEmptyReward(GainMetadata analyticMetadata) => new(m_managers, analyticMetadata);

    public RewardTemplate? GetTemplate(string? id) => string.IsNullOrEmpty(id) ? null : m_templates.GetValueOrDefault(id);

    public Reward GenerateReward(GainMetadata analyticMetadata) => CreateEmptyReward(analyticMetadata);

    public Reward GenerateReward(string? id, GainMetadata analyticMetadata, RewardGenerationSettings settings = default) =>
        GenerateReward(GetTemplate(id), analyticMetadata, settings);

    /// <summary>The template's reward for the player's present stage unless the settings name another.</summary>
    public Reward GenerateReward(RewardTemplate? template, GainMetadata analyticMetadata, RewardGenerationSettings settings = default)
    {
        if (template == null) return CreateEmptyReward(analyticMetadata);
        var stage = settings.customPlayerStage ?? progress.playerStage;
        return template.Generate(m_managers, settings with { customPlayerStage = stage }, analyticMetadata);
    }

    // ---- claiming ----

    /// <summary>Adds each present currency of the price to the player's balance, in currency order, each with its claim event.</summary>
    public void Claim(Price price, GainMetadata analyticMetadata)
    {
        var currencies = m_managers.currencies;
        foreach (var pair in price.currencies.ToList())
        {
            currencies.AddCurrency(pair, analyticMetadata);
            RaiseClaimed(analyticMetadata, pair.currency.ToRewardType(), pair.count);
        }
    }

    /// <summary>
    /// Grants the whole reward into the profile, one claim event per granted item. False, granting
    /// nothing, when this reward was claimed already.
    /// </summary>
    public bool Claim(Reward reward)
    {
        if (m_claimed.TryGetValue(reward, out _))
        {
            Log.Error($"A reward that was claimed already is not granted again ({reward})");
            return false;
        }
        m_claimed.Add(reward, reward);

        var m = reward.analyticMetadata;
        var profile = m_managers.profile;
        var castle = profile.castle.singleEditableCastle;

        foreach (var unitType in reward.unlockingUnits.ToList())
            m_eventManager.Raise(new CastleUnitUnlocked(CastleUnitUnlocked.Type.Unlocked, unitType));

        // Block tiers only serve presentation.

        var blocks = m_managers.blocks;
        foreach (var block in reward.blocks.ToList())
        {
            var granted = blocks.AddPlayerBlockFromTemplate(block);
            m_eventManager.Raise(new GameRewardClaimed(RewardType.Block, granted == null ? null : new BlockInfo(granted), 1, m));
            var unitType = block.unit?.unitType ?? Gameplay.Blueprints.UnitType.None;
            if (blocks.TryMarkBlockAsFirstReceived(unitType))
                m_eventManager.Raise(new CastleUnitUnlocked(CastleUnitUnlocked.Type.Received, unitType));
        }

        var grids = m_managers.configs.grids;
        foreach (var gridId in reward.gridIds.ToList())
        {
            if (!grids.Contains(gridId))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid grid id: {0}", gridId));
                continue;
            }
            profile.unlockedCastleElements.UnlockGridId(gridId, isNew: true);
            profile.castle.singleEditableCastle = new Gameplay.Blueprints.Castles.SerializableCastleData(gridId, castle.blocks, castle.seed);
        }

        var currencies = m_managers.currencies;
        foreach (var pair in reward.currencies.ToList())
        {
            currencies.AddCurrency(pair, m);
            RaiseClaimed(m, pair.currency.ToRewardType(), pair.count);
        }

        var bought = m.reason == RewardReason.Offer;
        var analytics = profile.gameplayAnalytics;
        if (reward.restoreAllLives)
        {
            lives.TryRestoreLivesToLimit();
            RaiseClaimed(m, RewardType.RestoreAllLives, lives.maxLives);
            if (bought) analytics.anyLivesBoughtCount++;
        }
        if (reward.lives > 0)
        {
            lives.RestoreLives(reward.lives);
            RaiseClaimed(m, RewardType.Lives, reward.lives);
            if (bought) analytics.anyLivesBoughtCount++;
        }
        if (reward.kingsCapacity > 0)
        {
            profile.castle.kingsCapacity += reward.kingsCapacity;
            RaiseClaimed(m, RewardType.KingsCapacity, reward.kingsCapacity);
        }
        if (reward.infiniteLivesDuration > 0)
        {
            lives.AddInfinityLivesDuration(reward.infiniteLivesDuration);
            RaiseClaimed(m, RewardType.InfiniteLives, (int)reward.infiniteLivesDuration);
            if (bought)
            {
                analytics.anyLivesBoughtCount++;
                analytics.infiniteLivesBoughtCount++;
            }
        }

        var castles = m_managers.castles;
        foreach (var castleId in reward.castleIds.ToList())
        {
            castles.AddCastleToPlayer(castleId);
            RaiseClaimed(m, RewardType.Castle, 1);
        }

        analytics.rewardsGained++;
        return true;
    }

    private void RaiseClaimed(GainMetadata metadata, RewardType type, int value) =>
        m_eventManager.Raise(new GameRewardClaimed(type, null, value, metadata));

    // ---- showing ----

    /// <summary>Shows the reward on the rewards screen; completes once the screen has closed. Nothing is shown for an empty reward or while the screen is open.</summary>
    public async Task Show(Reward reward, RewardsScreenVisualSettings settings = default)
    {
        if (screenHost.isOpen || reward.countAfterSplit == 0) return;
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        screenHost.Open(screen =>
        {
            try
            {
                var container = string.IsNullOrEmpty(settings.rewardContainerId) ? null : m_managers.configs.visualRewardContainers.Get(settings.rewardContainerId);
                m_eventManager.Raise(new RewardShown(container?.analyticGroup ?? StoreItemAnalyticGroup.Unknown, reward.analyticMetadata));
                var prepared = new PreparedRewardsScreenVisualSettings(container, settings.disableBackground, settings.starBadgesCount);
                if (screen == null) closed.TrySetException(new InvalidOperationException("The rewards screen opened without its controller"));
                else if (container != null) screen.ShowGacha(reward, prepared);
                else screen.ShowReward(reward, prepared);
            }
            catch (Exception ex)
            {
                closed.TrySetException(ex);
            }
        }, () => closed.TrySetResult());
        await closed.Task;
        await screenHost.EndOfFrame();
    }

    /// <summary>
    /// Claims the reward at once, then shows it. Its currencies are in the balances from the start,
    /// but the HUD counts each up only as the screen shows it (<see cref="MarkShown"/>), and the
    /// rest when the screen closes.
    /// </summary>
    public async Task ClaimAndShow(Reward reward, RewardsScreenVisualSettings settings = default)
    {
        bool shows = !screenHost.isOpen && reward.countAfterSplit > 0;
        var held = shows ? reward.currencies.ToList() : [];
        foreach (var (currency, count) in held) m_unshown[currency] = m_unshown.GetValueOrDefault(currency) + count;
        m_showing.Add(reward);
        try
        {
            Claim(reward);
            await Show(reward, settings);
        }
        finally
        {
            m_showing.Remove(reward);
            // What the screen did not show (skipped, or closed early) counts up now.
            foreach (var (currency, count) in held)
                if (!m_shownParts.Remove((reward, currency))) Release(currency, count);
        }
    }

    // What the rewards on screen gave that the HUD does not show yet, by currency.
    private readonly Dictionary<Currencies.Currency, int> m_unshown = new();
    private readonly List<Reward> m_showing = new();
    private readonly HashSet<(Reward whole, Currencies.Currency currency)> m_shownParts = new();

    /// <summary>The part of the balance the rewards screen has not shown yet: the HUD shows the balance less this.</summary>
    public int UnshownAmount(Currencies.Currency currency) => Math.Max(0, m_unshown.GetValueOrDefault(currency));

    /// <summary>The screen shows a part of a reward: its currencies count up on the HUD now.</summary>
    public void MarkShown(Reward part)
    {
        foreach (var (currency, count) in part.currencies.ToList())
        {
            // The part belongs to the reward on screen that gives this currency; each currency of a reward is released once.
            var whole = m_showing.LastOrDefault(r => r.HasCurrency(currency));
            if (whole == null || !m_shownParts.Add((whole, currency))) continue;
            Release(currency, whole.GetCurrency(currency));
        }
    }

    private void Release(Currencies.Currency currency, int count)
    {
        int left = m_unshown.GetValueOrDefault(currency) - count;
        if (left <= 0) m_unshown.Remove(currency);
        else m_unshown[currency] = left;
        m_eventManager.Raise(new RewardCurrencyShown(currency));
    }
}
