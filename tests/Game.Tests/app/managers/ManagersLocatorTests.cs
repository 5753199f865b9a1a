/*
 * Checks the managers registry and the creation of the forced managers, both at once and spread
 * over frames. The first test compares the locator's serialized fields with the loaded asset. The
 * others work in a fresh managers world and use the uninitialising getter, so that a check of the
 * initialised flag cannot itself cause the initialisation.
 */
using System.Reflection;
using Engine.Assets;
using Engine.Serialization;
using Game.App.Managers;
using Game.Tests.Core;

namespace Game.Tests.App.Managers;

public class ManagersLocatorTests
{
    [Fact]
    public void The_registry_asset_names_a_distinct_template_for_every_manager_field()
    {
        // Fields are found by reflection through their attribute, so a newly added manager field
        // is covered without changing the test.
        var fields = typeof(ManagersLocator).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => f.GetCustomAttribute<SerializeFieldAttribute>() != null).ToList();
        var locator = Resources.Load<ManagersLocator>(ManagersLocator.AssetName);
        Assert.NotNull(locator);

        var templates = fields.Select(f => (string)f.GetValue(locator)!).ToList();
        Assert.All(templates, t => Assert.False(string.IsNullOrEmpty(t)));
        // A template named by two fields would make the distinct count smaller than the full
        // count.
        Assert.Equal(templates.Count, templates.Distinct().Count());
    }

    [Fact]
    public void The_forced_managers_are_made_persistent_and_the_independent_ones_are_ready()
    {
        // Opened before the world, so errors logged while it is set up are caught too.
        using var log = new LogCapture();
        using var world = new ManagersWorld();

        ManagersLocator.CreateForcedManagers();
        var dependencies = ManagersLocator.GetUnitialized<DependenciesManager>();
        var errors = ManagersLocator.GetUnitialized<ErrorsManager>();

        Assert.Empty(log.Of(Engine.Platform.LogType.Error));
        Assert.True(dependencies.initialized);
        Assert.True(errors.initialized);
        // Being initialised and being ready differ: the dependencies manager is initialised at
        // once, but is not ready because no configuration was raised.
        Assert.False(dependencies.isReady);
        Assert.Equal(Engine.Scenes.SceneManager.PersistentSceneName, errors.GameObject.Scene.Name);
        Assert.Equal(nameof(ErrorsManager), errors.GameObject.Name);
    }

    /// <summary>
    /// Made one a frame, the managers still made after the configuration arrived are initialised as
    /// they come, as they were when all of them were made before it and initialised by its arrival.
    /// </summary>
    [Fact]
    public void The_forced_managers_made_over_frames_are_initialised_when_made_after_the_configuration()
    {
        using var log = new LogCapture();
        using var world = new ManagersWorld();

        // Returns a task that advances with the loop's frames, so nothing more is made unless
        // frames are run.
        var made = ManagersLocator.CreateForcedManagersOverFrames();
        world.Loop.Frame(1f / 60f);
        // The work must be unfinished after one frame; otherwise the configuration would not
        // arrive in the middle of it and the case would prove nothing.
        Assert.False(made.IsCompleted);
        ManagersWorld.RaiseConfigLoaded();
        // The limit of 30 frames makes a stalled creation fail instead of hanging the test.
        Assert.True(world.Loop.RunUntil(made, maxFrames: 30));

        // A task that failed also counts as completed, so success is checked separately.
        Assert.True(made.IsCompletedSuccessfully);
        Assert.True(ManagersLocator.GetUnitialized<DependenciesManager>().isReady);
        Assert.True(ManagersLocator.GetUnitialized<Notifications.LocalNotificationsManager>().initialized);
        Assert.True(ManagersLocator.GetUnitialized<Progress.ProgressManager>().initialized);
        // Those the rest build on, and analytics after them, are made and initialised too.
        Assert.True(ManagersLocator.GetUnitialized<Missions.MissionsManager>().initialized);
        Assert.True(ManagersLocator.GetUnitialized<Game.IslandsMap.IslandsManager>().initialized);
        Assert.True(ManagersLocator.GetUnitialized<Analytics.AnalyticsManager>().initialized);
    }
}
