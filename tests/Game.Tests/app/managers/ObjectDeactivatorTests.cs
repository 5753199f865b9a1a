/*
 * Checks what happens to an object tagged for certain build configurations when the running build
 * is or is not among them. The theory sets the static Application.IsDevelopmentBuild and hands
 * over to Run, which builds the object, runs one frame and compares the result. The object is left
 * alone, switched off, or kept active with its button not interactable. A second test covers
 * button mode on an object without a button.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.App.Managers;
using Game.Tests.Core;

namespace Game.Tests.App.Managers;

public class ObjectDeactivatorTests
{
    /// <summary>
    /// The last two values are the expected active and interactable states. With Development in a
    /// production build, plain mode gives false, true: the object goes inactive and its button is
    /// untouched. Button mode gives true, false instead.
    /// </summary>
    [Theory]
    [InlineData(Configuration.Development | Configuration.Production, false, false, true, true)]
    [InlineData(Configuration.Development | Configuration.Production, true, false, true, true)]
    [InlineData(Configuration.Production, false, false, true, true)]
    [InlineData(Configuration.Development, false, false, false, true)]
    [InlineData(Configuration.Development, false, true, true, false)]
    [InlineData(Configuration.Development, true, false, true, true)]
    [InlineData(Configuration.Production, true, true, true, false)]
    public void An_object_meant_for_other_builds_is_switched_off(Configuration meantFor, bool developmentBuild, bool asButton, bool active, bool interactable)
    {
        bool wasDevelopment = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = developmentBuild;
        try
        {
            Run(meantFor, asButton, active, interactable);
        }
        finally
        {
            // The flag is static and outlives the test, so it is put back even when an assertion
            // in Run throws.
            Application.IsDevelopmentBuild = wasDevelopment;
        }
    }

    private static void Run(Configuration meantFor, bool asButton, bool active, bool interactable)
    {
        using var loop = new GameLoop();
        var go = new GameObject("Debug panel");
        var button = go.AddComponent<Button>();
        var deactivator = go.AddComponent<ObjectDeactivator>();
        deactivator.m_configurations = meantFor;
        deactivator.m_threatAsButton = asButton;
        loop.Frame(0.016f);

        Assert.Equal(active, go.ActiveSelf);
        Assert.Equal(interactable, button.Interactable);
    }

    [Fact]
    public void A_button_deactivator_without_a_button_says_so()
    {
        using var log = new LogCapture();
        using var loop = new GameLoop();
        var deactivator = new GameObject("Label").AddComponent<ObjectDeactivator>();
        // Picks the configuration the running build does not have, so the deactivator has to act
        // whatever the flag is.
        deactivator.m_configurations = Application.IsDevelopmentBuild ? Configuration.Production : Configuration.Development;
        deactivator.m_threatAsButton = true;
        loop.Frame(0.016f);

        Assert.True(deactivator.GameObject.ActiveSelf);
        Assert.Contains(log.Of(LogType.Error), e => e.Message == "Button not found");
    }
}
