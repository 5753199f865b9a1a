using System.Diagnostics;
using Game.App.Config;
using Game.App.Managers;
using Game.Tests.App.Config;
using Game.Tests.App.Managers;

namespace Game.Tests.Blocks;

/// <summary>The managers with the shipped configuration loaded, so dependent managers initialise.</summary>
internal sealed class BlocksWorld : IDisposable
{
    public readonly ManagersWorld Managers = new();
    public readonly LazyManagers managers = new();

    public BlocksWorld()
    {
        ManagersLocator.Register<ConfigManager>("Test/Blocks/ConfigManager", parent => ConfigManager.BuildTemplate(parent, ConfigWorld.Loader(null)));
        ManagersLocator.ForcedCreate<ConfigManager>();
        var clock = Stopwatch.StartNew();
        while (!managers.dependencies.isReady && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Managers.Loop.Frame(1f / 60f);
            if (!managers.dependencies.isReady) Thread.Sleep(1);
        }
        Assert.True(managers.dependencies.isReady, "the configuration did not load");
        // As at start-up the progress and the lives are running before anything else is done; the
        // wallet starts empty, as the tests count it from there (the grant has tests of its own).
        managers.profile.playerStats.initialResourcesClaimed = true;
        _ = managers.progress;
        _ = managers.lives;
    }

    public ConfigData config => managers.configs.config;

    /// <summary>The processed units record of a unit type, to be edited by a test.</summary>
    public Units Unit(Gameplay.Blueprints.UnitType type) => managers.configs.processedConfig!.units[type];

    public void Dispose() => Managers.Dispose();
}
