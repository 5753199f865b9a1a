using Engine.Loop;
using Game.App.Managers;
using VModules.Analytics;

namespace Analytics;

/// <summary>Starts the analytics module once the configuration and the profile are loaded, and tells the start-up when it has run its course.</summary>
public sealed class AnalyticsManager : DependentManager
{
    private bool m_wasInitialized;
    private bool m_moduleWasInitialized;

    /// <summary>True once the module's initialisation has ended, successfully or not.</summary>
    public bool moduleWasInitialized => m_moduleWasInitialized;

    protected override void OnInitialize()
    {
        if (m_wasInitialized) return;
        m_wasInitialized = true;
        m_moduleWasInitialized = false;
        _ = Run();
    }

    private async Task Run()
    {
        // Its settings, stored queue and trackers take a long frame of their own: not the one the
        // configuration arrives in, nor one another piece of the start has.
        await Game.App.Startup.StartFrames.NextFreeFrameAsync();
        await AnalyticsModule.Initialize(null);
        m_moduleWasInitialized = true;
    }

    protected override void OnClearManager() { }
}
