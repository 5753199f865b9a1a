using System.Numerics;
using Components.Inner;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.App.Managers;
using Game.Tests.Core;
using UIComponents;
using UIShowcases;
using VLocalizationSystem;
using VModules.Buttons;
using VModules.ObjectManager;

namespace Game.Tests.UI.Showcase;

public sealed class ButtonsShowcaseTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public ButtonsShowcaseTests()
    {
        Input.Reset();
        InstanceLocator.Reset();
        VButtonUI.ResetStatics();
        LocalizationManager.ResetForTests();
        m_loop.BeforeFrame += Input.BeginFrame;
        ManagersLocator.Register<BackButtonController>("Managers/BackButtonController");
    }

    public void Dispose()
    {
        if (InstanceLocator.Get<BackButtonController>(out var controller) && controller != null) GameObject.DestroyImmediate(controller.GameObject);
        InstanceLocator.Reset();
        Input.Reset();
        m_loop.Dispose();
    }

    private static Vector2 Centre(WoodenButton button)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        button.sizeStylizer!.bodyRect!.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    private void Touch(Vector2 at, int heldFrames)
    {
        Input.SetPointer(at);
        Input.SetMouseButton(0, true);
        m_loop.RunFrames(heldFrames);
        Input.SetMouseButton(0, false);
        m_loop.RunFrames(2);
    }

    [Fact]
    public void The_showcase_has_every_size_in_every_fill_and_logs_taps_long_presses_and_escape()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var showcase = ButtonsShowcase.Build();
        m_loop.RunFrames(3);

        foreach (var size in Enum.GetValues<WoodenButtonSizeKey>().Where(k => k != WoodenButtonSizeKey.Undefined))
            foreach (var fill in Enum.GetValues<WoodenButtonFillKey>().Where(k => k != WoodenButtonFillKey.Undefined))
                Assert.Contains(showcase.Buttons, b => b.sizeKey == size && b.fillKey == fill);

        var attack = showcase.Buttons.First(b => b.GameObject.Name == VLocalizationSystem.Localization.GetText(LocalizationAlias.CASTLE_PICKER_BUTTON_ATTACK));
        Touch(Centre(attack), 3);
        Assert.StartsWith("Tap: Attack!", showcase.Lines[0]);

        Touch(Centre(attack), 90);
        Assert.StartsWith("Long press: Attack!", showcase.Lines[0]);
        Assert.Equal(2, showcase.Lines.Count);

        var locked = showcase.Buttons.First(b => !b.interactable);
        Touch(Centre(locked), 3);
        Assert.Equal(2, showcase.Lines.Count);

        Input.SetKey(KeyCode.Escape, true);
        m_loop.RunFrames(1);
        Input.SetKey(KeyCode.Escape, false);
        m_loop.RunFrames(1);
        Assert.StartsWith("Escape: " + VLocalizationSystem.Localization.GetText(LocalizationAlias.BUTTON_BACK), showcase.Lines[0]);
        Assert.Contains(log.Of(LogType.Log), m => m.Message.Contains("ButtonsShowcase: Escape", StringComparison.Ordinal));
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)));
    }
}
