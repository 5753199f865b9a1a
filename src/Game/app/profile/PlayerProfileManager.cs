using Analytics;
using Engine.Loop;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using VEventManager;

namespace Game.App.Profile;

/// <summary>
/// Holds the player's profile document, loads it once and writes it back as JSON under
/// "ProfileData". Changes are batched: any number of them within a frame give one write at the end
/// of that frame; focus loss, pause and quit write at once.
/// </summary>
/// <remarks>
/// Nothing the player had is ever dropped: a stored value that does not read as a document, of
/// whatever kind, is copied byte for byte to a side key before the game starts from the older
/// build's copy, when that one reads, or from a new profile; sections and keys a newer build wrote
/// are written back unchanged; and every write lands through one store transaction, so the stored
/// document is always a whole one.
/// </remarks>
public sealed class PlayerProfileManager : IndependentManager
{
    private const string m_preferencesKey = "ProfileData";
    private const string m_preferencesKeyFor_1_8 = "ProfileData_1.8";

    /// <summary>Where an unreadable stored profile is kept (a number is added when the key is taken).</summary>
    public const string UnreadableProfileKey = "ProfileData_Unreadable";

    private ProfileData m_profileData = new();
    private bool m_hasChanges;
    private FrameRoutine? m_deferredSaveRoutine;
    // What the stored document holds that this build does not know; put back into every write.
    private UnknownProfileData? m_unknown;

    private VersionProfileWrapper m_version = null!;
    private TechAnalyticsProfileWrapper m_techAnalytics = null!;
    private GameplayAnalyticsProfileWrapper m_gameplayAnalytics = null!;
    private SettingsProfileWrapper m_settings = null!;
    private PlayerStatsProfileWrapper m_playerStats = null!;
    private CastleProfileWrapper m_castle = null!;
    private LivesProfileWrapper m_lives = null!;
    private IslandsProgressProfileWrapper m_islandsProgress = null!;
    private UnlockedCastleElementsProfileWrapper m_unlockedCastleElements = null!;
    private PlayerDynamicBlocksProfileWrapper m_dynamicBlocks = null!;
    private OffersProfileWrapper m_offers = null!;
    private StoreProfileWrapper m_store = null!;
    private CurrenciesProfileWrapper m_currencies = null!;
    private TutorialsProfileWrapper m_tutorials = null!;
    private PurchasesProfileWrapper m_purchases = null!;

    public VersionProfileWrapper version => m_version;
    public TechAnalyticsProfileWrapper techAnalytics => m_techAnalytics;
    public GameplayAnalyticsProfileWrapper gameplayAnalytics => m_gameplayAnalytics;
    public SettingsProfileWrapper settings => m_settings;
    public PlayerStatsProfileWrapper playerStats => m_playerStats;
    public CastleProfileWrapper castle => m_castle;
    public LivesProfileWrapper lives => m_lives;
    public IslandsProgressProfileWrapper islandsProgress => m_islandsProgress;
    public UnlockedCastleElementsProfileWrapper unlockedCastleElements => m_unlockedCastleElements;
    public PlayerDynamicBlocksProfileWrapper dynamicBlocks => m_dynamicBlocks;
    public OffersProfileWrapper offers => m_offers;
    public StoreProfileWrapper store => m_store;
    public CurrenciesProfileWrapper currencies => m_currencies;
    public TutorialsProfileWrapper tutorials => m_tutorials;
    public PurchasesProfileWrapper purchases => m_purchases;

    /// <summary>The document itself; every wrapper and direct reader works on this one instance.</summary>
    public ProfileData data => m_profileData;

    /// <summary>The fifteen wrappers in the order every load, reset and cache pass visits them.</summary>
    public IEnumerable<ProfileWrapper> wrappers
    {
        get
        {
            yield return m_version;
            yield return m_techAnalytics;
            yield return m_gameplayAnalytics;
            yield return m_settings;
            yield return m_playerStats;
            yield return m_castle;
            yield return m_lives;
            yield return m_islandsProgress;
            yield return m_unlockedCastleElements;
            yield return m_dynamicBlocks;
            yield return m_offers;
            yield return m_store;
            yield return m_currencies;
            yield return m_tutorials;
            yield return m_purchases;
        }
    }

    private static KeyValueStore storage => KeyValueStore.Default;

    protected override void OnInitialize()
    {
        m_eventsToken.Add<DebugProfileResetted>(OnDebugProfileResetted);
        Application.FocusChanged += OnApplicationFocus;
        Application.PauseChanged += OnApplicationPause;
        Application.Quitting += OnApplicationQuit;

        m_version = new VersionProfileWrapper(this);
        m_techAnalytics = new TechAnalyticsProfileWrapper(this);
        m_gameplayAnalytics = new GameplayAnalyticsProfileWrapper(this);
        m_settings = new SettingsProfileWrapper(this);
        m_playerStats = new PlayerStatsProfileWrapper(this);
        m_castle = new CastleProfileWrapper(this);
        m_lives = new LivesProfileWrapper(this);
        m_islandsProgress = new IslandsProgressProfileWrapper(this);
        m_unlockedCastleElements = new UnlockedCastleElementsProfileWrapper(this);
        m_dynamicBlocks = new PlayerDynamicBlocksProfileWrapper(this);
        m_offers = new OffersProfileWrapper(this);
        m_store = new StoreProfileWrapper(this);
        m_currencies = new CurrenciesProfileWrapper(this);
        m_tutorials = new TutorialsProfileWrapper(this);
        m_purchases = new PurchasesProfileWrapper(this);

        LoadData();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Application.FocusChanged -= OnApplicationFocus;
        Application.PauseChanged -= OnApplicationPause;
        Application.Quitting -= OnApplicationQuit;
        SaveData();
    }

    public void LoadData()
    {
        var store = storage;
        bool movedFromLegacy = false, keptAside = false;
        // Parsed before anything is deleted: an unreadable document is kept aside by Read, and a
        // readable older copy then takes its place rather than being thrown away.
        Loaded? loaded = store.HasKey(m_preferencesKey) ? Read(m_preferencesKey, ref keptAside) : null;
        if (store.HasKey(m_preferencesKeyFor_1_8))
        {
            if (loaded != null)
            {
                store.DeleteKey(m_preferencesKeyFor_1_8);
            }
            else if (Read(m_preferencesKeyFor_1_8, ref keptAside) is { } legacy)
            {
                string text = store.GetString(m_preferencesKeyFor_1_8);
                // One transaction: the text is never in neither place.
                store.Transaction(batch =>
                {
                    batch.SetString(m_preferencesKey, text);
                    batch.DeleteKey(m_preferencesKeyFor_1_8);
                });
                loaded = legacy;
                movedFromLegacy = true;
            }
            else
            {
                // Nothing readable came from the older build (its text is kept aside): this is a new
                // player, who must not be taken through the older builds' migration.
                store.DeleteKey(m_preferencesKeyFor_1_8);
            }
        }

        if (keptAside)
            Log.Warning(movedFromLegacy
                ? $"The game starts from the profile an older build stored under \"{m_preferencesKeyFor_1_8}\"."
                : "The game starts from a new profile.");
        m_profileData = loaded?.data ?? new ProfileData();
        m_unknown = loaded?.unknown;
        if (m_unknown != null)
            Log.Info($"The stored profile holds what this build does not know (sections: {string.Join(", ", m_unknown.unknownSections.DefaultIfEmpty("none"))}); it is kept and written back unchanged.");
        // Older builds wrote the legacy key at 1.5.0, whatever their text says; migration starts there.
        if (movedFromLegacy) m_profileData.profileVersion = "1.5.0";
        m_hasChanges = false;
        foreach (var wrapper in wrappers) wrapper.InvalidateCache();
    }

    /// <summary>A document read from the store, with what it holds that this build does not know.</summary>
    private sealed record Loaded(ProfileData data, UnknownProfileData? unknown);

    /// <summary>
    /// The document stored under <paramref name="key"/>; null when nothing usable is there. An
    /// unreadable value (a text that does not parse, or a value of any other kind, which no build
    /// writes) is kept aside byte for byte first, so the key may be written over, and
    /// <paramref name="keptAside"/> is set.
    /// </summary>
    private static Loaded? Read(string key, ref bool keptAside)
    {
        var store = storage;
        if (!store.TryGetStoredValue(key, out var stored)) return null;
        if (!stored.TryGetText(out string? text))
        {
            string aside = KeepUnreadable(stored);
            Log.Error($"The stored profile under \"{key}\" is {stored}, not a document; it is kept under \"{aside}\".");
            keptAside = true;
            return null;
        }
        // An empty text is no profile at all: a new player, or the older key's copy is the one to use.
        if (text.Length == 0) return null;
        try
        {
            var data = ProfileData.FromJson(text);
            return new Loaded(data, UnknownProfileData.Capture(text, data));
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            string aside = KeepUnreadable(stored);
            Log.Error($"The stored profile under \"{key}\" cannot be read ({ex.Message}); it is kept under \"{aside}\".");
            keptAside = true;
            return null;
        }
    }

    /// <summary>
    /// Copies an unreadable value, exactly as the store holds it, to a free side key, so no earlier
    /// copy is overwritten either; a value already kept is not kept twice.
    /// </summary>
    private static string KeepUnreadable(StoredValue value)
    {
        var store = storage;
        string key = UnreadableProfileKey;
        for (int n = 2; store.TryGetStoredValue(key, out var there); n++)
        {
            if (there.Equals(value)) return key;
            key = UnreadableProfileKey + "_" + n;
        }
        store.Transaction(batch => batch.SetStoredValue(key, value));
        return key;
    }

    /// <summary>Marks the profile changed and schedules one write at the end of this frame.</summary>
    public void SaveData()
    {
        CancelDeferredSave();
        m_hasChanges = true;
        if (!TryStartDeferredSave()) SaveDataImmediately();
    }

    private bool TryStartDeferredSave()
    {
        // Without a running loop or an active manager (quitting, destroyed) no end of frame will come.
        if (GameLoop.Current == null || !IsActiveAndEnabled) return false;
        m_deferredSaveRoutine = StartCoroutine(DeferredSave());
        return true;
    }

    private System.Collections.IEnumerator DeferredSave()
    {
        yield return new WaitForEndOfFrame();
        m_deferredSaveRoutine = null;
        SaveDataImmediately();
    }

    private void CancelDeferredSave()
    {
        if (m_deferredSaveRoutine == null) return;
        StopCoroutine(m_deferredSaveRoutine);
        m_deferredSaveRoutine = null;
    }

    /// <summary>Writes now when anything changed. A pending end-of-frame write then finds nothing to do.</summary>
    public void SaveDataImmediately()
    {
        if (!m_hasChanges) return;
        string json = GetSerializedData();
        storage.Transaction(batch => batch.SetString(m_preferencesKey, json));
        m_hasChanges = false;
    }

    /// <summary>Marks the profile changed without scheduling a write.</summary>
    public void OptionalSaveData() => m_hasChanges = true;

    /// <summary>The document's JSON text as it is written, with what this build does not know kept in it.</summary>
    public string GetSerializedData() => m_unknown?.Write(m_profileData) ?? m_profileData.ToJson();

    /// <summary>Puts back a document taken with <see cref="GetSerializedData"/> and writes it at the end of the frame.</summary>
    internal void RestoreData(string serializedData)
    {
        CancelDeferredSave();
        m_profileData = ProfileData.FromJson(serializedData);
        m_unknown = UnknownProfileData.Capture(serializedData, m_profileData);
        foreach (var wrapper in wrappers) wrapper.InvalidateCache();
        SaveData();
    }

    /// <summary>Starts a new game: progress is cleared, lifetime records are kept.</summary>
    public void ClearProgress()
    {
        CancelDeferredSave();
        foreach (var wrapper in wrappers) wrapper.ClearProgress();
        foreach (var wrapper in wrappers) wrapper.InvalidateCache();
        m_gameplayAnalytics.gameResetsCount += 1;
        m_eventManager.Raise(new GameMapReset(m_gameplayAnalytics.gameResetsCount));
        m_eventManager.Raise(new ProfileResetted());
        ScenesManager.ReloadToInit(null, null);
    }

    protected override void Update()
    {
        if (Game.App.Managers.DevelopmentKeys.Pressed(Game.App.Managers.DevelopmentKeys.WipeProfile)) m_eventManager.Raise(new DebugProfileResetted());
    }

    private void OnDebugProfileResetted(DebugProfileResetted e)
    {
        if (ApplicationSettings.configuration != Configuration.Development) return;
        CancelDeferredSave();
        m_profileData = new ProfileData();
        m_unknown = null;
        m_hasChanges = true;
        SaveDataImmediately();
        storage.DeleteKey(m_preferencesKey);
        LoadData();
        ScenesManager.ReloadToInit(null, null);
        m_eventManager.Raise(new ProfileResetted());
    }

    private void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveDataImmediately();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) SaveDataImmediately();
    }

    private void OnApplicationQuit() => SaveDataImmediately();
}

/// <summary>Raised after a progress reset and after a development reset.</summary>
public sealed class ProfileResetted : GameEvent { }

/// <summary>A development-build request to wipe the profile.</summary>
public sealed class DebugProfileResetted : GameEvent { }
