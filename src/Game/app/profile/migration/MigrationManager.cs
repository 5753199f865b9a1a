using Engine.Platform;
using Game.App.Managers;

namespace Game.App.Profile;

/// <summary>
/// Brings a profile written by an older build up to date at start-up, one step after another,
/// and then marks it with the current version; a profile of a newer build is left at its own.
/// </summary>
public sealed class MigrationManager : IndependentManager
{
    private static readonly IReadOnlyList<BaseMigrator> m_migrators = [new MigratorTo_1_5_0(), new MigratorTo_1_6_0()];

    private bool m_popupShown;
    private BaseMigrator? m_currentMigrator;

    /// <summary>The services the steps use; null means those of this build (<see cref="DefaultMigrationServices"/>).</summary>
    public static IMigrationServices? services { get; set; }

    internal static IMigrationServices ResolveServices() =>
        services ?? new DefaultMigrationServices(ManagersLocator.Get<PlayerProfileManager>());

    protected override void OnInitialize() { }

    public Task TryMigrate() => TryMigrate(ResolveServices());

    public async Task TryMigrate(IMigrationServices services)
    {
        var profile = services.profile;
        m_popupShown = false;
        var stored = profile.version.storedVersion;
        while (GetSuitableMigrator(stored, profile.version.currentVersion) is { } migrator)
        {
            if (!m_popupShown)
            {
                await services.ShowMigrationPopup();
                m_popupShown = true;
            }
            m_currentMigrator = migrator;
            var reached = await RunStep(migrator, services);
            m_currentMigrator = null;
            profile.version.ActualizeVersion(reached);
            profile.SaveDataImmediately();
            stored = reached;
        }
        // A profile a newer build wrote keeps its version: stamped down, it would be taken for this
        // build's own by the newer build, which would then migrate it a second time.
        if (stored is { } version && version > profile.version.currentVersion)
            Log.Info($"The profile was written by a newer build ({version}); it keeps that version.");
        else
            profile.version.ActualizeVersion();
    }

    /// <summary>
    /// A step that fails before it is recorded done leaves the document as it was before the step,
    /// so the next start runs it again on the same data instead of granting its rewards twice.
    /// </summary>
    private static async Task<Version> RunStep(BaseMigrator migrator, IMigrationServices services)
    {
        var profile = services.profile;
        string before = profile.GetSerializedData();
        try
        {
            return await migrator.Migrate(services);
        }
        catch (Exception) when (profile.version.storedVersion is not { } v || v < migrator.migrationToVersion)
        {
            Log.Error($"Profile migration to {migrator.migrationToVersion} failed; the profile is restored to its state before the step.");
            profile.RestoreData(before);
            throw;
        }
    }

    public BaseMigrator? GetSuitableMigrator(Version? stored) =>
        GetSuitableMigrator(stored, m_managers.profile.version.currentVersion);

    /// <summary>The first step, in list order, that accepts the stored version; none for an absent one.</summary>
    public static BaseMigrator? GetSuitableMigrator(Version? stored, Version current)
    {
        if (stored is not { } version) return null;
        foreach (var migrator in m_migrators)
            if (migrator.CanMigrate(version, current)) return migrator;
        return null;
    }

    public Task ShowMigrationPopup() => ResolveServices().ShowMigrationPopup();
}
