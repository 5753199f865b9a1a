using Analytics;
using Game.App.Managers;
using Game.App.Profile;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Rewards;
using TextUtils;
using VEventManager;

namespace Game.Battle.Modes;

/// <summary>
/// Chooses the castle of the next quick fight: the pre-saved castles of the configuration while the
/// wins are fewer than they, then castles generated from a seed, the player's stage and a difficulty
/// raise that grows with the win streak. The choice holds until the stage or the kings capacity
/// changes, a quick fight is won, a map battle ends or the player pays to skip.
/// </summary>
public sealed class OpponentSelector : IDisposable
{
    public readonly struct OpponentKey(int playerStage, int kingsCapacity, bool isValid)
    {
        public readonly int playerStage = playerStage;
        public readonly int kingsCapacity = kingsCapacity;
        public readonly bool isValid = isValid;

        public static OpponentKey CreateInvalid() => new(-1, -1, false);

        public static OpponentKey CreateCurrent(LazyManagers managers, BattleServices services) =>
            new(services.progress.playerStage, managers.profile.castle.kingsCapacity, true);

        /// <summary>An invalid key equals nothing, itself included, so it always asks for a new opponent.</summary>
        public bool Equals(OpponentKey other) =>
            isValid && other.isValid && playerStage == other.playerStage && kingsCapacity == other.kingsCapacity;
    }

    public struct GeneratedOpponent
    {
        public OpponentKey key;
        public int seed;
        public int opponentNumber;
        public IOpponent? opponent;

        public readonly bool isValid => key.isValid;
    }

    private readonly LazyManagers m_managers;
    private readonly BattleServices m_services;
    private readonly QuickFightModeManager m_mode;
    private GeneratedOpponent m_generatedOpponent = new() { key = OpponentKey.CreateInvalid() };
    private readonly EventListenerToken m_eventsToken = new();
    private readonly NumbersPriceSequenceCalculator m_skipPriceCalculator;
    private readonly NumbersSequenceCalculator<int> m_opponentDifficultyRaiseCalculator;
    private readonly App.Config.QuickFight m_config;

    public OpponentSelector(LazyManagers managers, BattleServices services, QuickFightModeManager mode, App.Config.QuickFight config)
    {
        m_managers = managers;
        m_services = services;
        m_mode = mode;
        m_config = config;
        m_skipPriceCalculator = new(managers, config.skipOpponentPrice, config.skipOpponentNumber);
        m_opponentDifficultyRaiseCalculator = new(config.opponentDifficultyRaise, config.opponentDifficultyRaiseOnWinstreak);
        m_eventsToken.Add<MapLevelCompleted>(_ => ResetOpponent());
        Load();
    }

    // The choice lives in the profile as well: a restart must neither undo a paid skip (the cheap
    // opponent and its price back) nor let a skip be had again.
    private ProfileData.QuickFightOpponent? stored => m_managers.profile.data.quickFight?.opponent;

    private void Load()
    {
        if (stored is not { isValid: true } s) return;
        m_generatedOpponent.key = new OpponentKey(s.playerStage, s.kingsCapacity, true);
        m_generatedOpponent.seed = s.seed;
        m_generatedOpponent.opponentNumber = Math.Max(0, s.opponentNumber);
    }

    private void Store()
    {
        var section = m_managers.profile.data.quickFight;
        if (section == null) return;
        var key = m_generatedOpponent.key;
        section.opponent = new ProfileData.QuickFightOpponent
        {
            isValid = key.isValid,
            playerStage = key.playerStage,
            kingsCapacity = key.kingsCapacity,
            seed = m_generatedOpponent.seed,
            opponentNumber = m_generatedOpponent.opponentNumber,
        };
        m_managers.profile.OptionalSaveData();
    }

    public GeneratedOpponent generatedOpponent => m_generatedOpponent;

    public IOpponent? opponent
    {
        get
        {
            TryRegenerateOpponent();
            return m_generatedOpponent.opponent;
        }
    }

    /// <summary>The difficulty raise a generated opponent gets at this win streak.</summary>
    public int DifficultyRaise(int winStreak) => m_opponentDifficultyRaiseCalculator.GetValue(winStreak, 0);

    /// <summary>The price of the next skip, scaled by the player's stage.</summary>
    public Price skipPrice
    {
        get
        {
            var step = m_skipPriceCalculator.GetPrice(m_generatedOpponent.opponentNumber);
            var multipliers = m_config.skipOpponentPriceStageMultiplier;
            float multiplier = multipliers.Count == 0 ? 0f : multipliers[Math.Clamp(m_services.progress.playerStage, 0, multipliers.Count - 1)];
            return step.MultipliedRounded(multiplier);
        }
    }

    public void TryRegenerateOpponent()
    {
        var current = OpponentKey.CreateCurrent(m_managers, m_services);
        if (!current.Equals(m_generatedOpponent.key))
        {
            RemoveOpponentCache();
            m_generatedOpponent.key = current;
            m_generatedOpponent.seed = NewSeed();
            m_generatedOpponent.opponentNumber = 0;
            Store();
        }
        if (m_generatedOpponent.opponent != null) return;

        var initial = m_config.initialOpponents;
        int winIndex = m_mode.winIndex;
        BlueprintDataCastle? castle;
        if (m_generatedOpponent.opponentNumber == 0 && winIndex >= 0 && winIndex < initial.Count)
            castle = m_services.castlesCache.GetCastle(initial[winIndex]);
        else
            castle = m_services.generateCastle(m_generatedOpponent.seed, m_generatedOpponent.key.playerStage, DifficultyRaise(m_mode.winStreak));
        m_generatedOpponent.opponent = CustomOpponent.Create(castle);
    }

    public async Task<bool> TrySkipOpponent()
    {
        if (!m_generatedOpponent.key.isValid) return false;
        var price = skipPrice;
        if (!await m_managers.currencies.TrySpend(price, new SpentMetadata(CurrencySpentReason.QuickFightSkipOpponent, null, null))) return false;
        if (m_generatedOpponent.opponent?.castle is { } castle)
        {
            var info = BuildingHelper.GetInfo(castle, m_managers.configs.config);
            EventManager.Instance.Raise(new CastleOpponentSkipped(info.units?[UnitType.King] ?? 0, info.parameters.damageUI,
                info.parameters.durabilityUI, info.units!, m_generatedOpponent.opponentNumber));
        }
        RemoveOpponentCache();
        m_generatedOpponent.seed = NewSeed();
        m_generatedOpponent.opponentNumber++;
        Store();
        m_managers.profile.gameplayAnalytics.totalQuickFightsOpponnentSkipped++;
        return true;
    }

    /// <summary>Forgets the opponent and lets its castle's blocks go; the key, seed and number stay.</summary>
    public void RemoveOpponentCache()
    {
        if (m_generatedOpponent.opponent == null) return;
        if (m_generatedOpponent.opponent.castle is { } castle) m_services.castlesCache.RemoveBlocksFromCache(castle);
        m_generatedOpponent.opponent = null;
    }

    public void ResetOpponent()
    {
        m_generatedOpponent.key = OpponentKey.CreateInvalid();
        RemoveOpponentCache();
        Store();
    }

    // The platform's numbers: every player meets other castles, while a repeatable run (the fixed clock) meets the same ones.
    private static int NewSeed() => Engine.Platform.UnseededRandom.Range(int.MinValue, int.MaxValue);

    public void Dispose() => m_eventsToken.Dispose();
}
