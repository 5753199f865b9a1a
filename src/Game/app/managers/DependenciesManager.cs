using GameEvents;

namespace Game.App.Managers;

/// <summary>
/// Initialises the dependent managers once the configuration and the profile are loaded. The
/// profile counts as loaded from the start, so the first configuration-loaded event initialises
/// every dependent manager made so far; a later one clears them all and initialises them again.
/// </summary>
public sealed class DependenciesManager : IndependentManager
{
    private readonly List<DependentManager> m_dependentManagers = new();
    private bool m_configLoaded;
    private bool m_profileLoaded = true;

    public bool isReady => m_configLoaded && m_profileLoaded;

    internal bool configLoaded => m_configLoaded;
    internal bool profileLoaded => m_profileLoaded;

    protected override void OnInitialize() => m_eventsToken.Add<ConfigLoaded>(HandleConfigLoaded);

    public void Register(DependentManager manager)
    {
        if (!m_dependentManagers.Contains(manager)) m_dependentManagers.Add(manager);
    }

    public void Unregister(DependentManager manager) => m_dependentManagers.Remove(manager);

    public void OnConfigLoaded() => SetLoadedFlag(ref m_configLoaded);

    private void HandleConfigLoaded(ConfigLoaded e) => OnConfigLoaded();

    private void SetLoadedFlag(ref bool flag)
    {
        if (isReady) ClearManagers();
        flag = true;
        if (isReady) InitializeManagers();
    }

    private void ClearManagers()
    {
        foreach (var manager in m_dependentManagers.ToList()) manager.ClearManager();
    }

    private void InitializeManagers()
    {
        // Managers made during this loop initialise on their first request.
        foreach (var manager in m_dependentManagers.ToList()) manager.TryInitialize();
    }
}
