/*
 * Drives the button showcase as a player would, with pointer and Escape input fed through the
 * engine, and reads the result from the showcase's own lines. Touch presses at a point found by
 * Centre and runs the loop while the pointer is held, so the number of held frames decides between
 * a tap and a long press. The newest line is at index 0. Input is static and stays pressed until
 * it is released.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Core;
using UIComponents;
using UIShowcases;
using VLocalizationSystem;

namespace Game.Tests.UI.Showcase;

public sealed class ButtonsShowcaseTests : IDisposable
{
    private readonly ButtonsWorld m_world;

    public ButtonsShowcaseTests()
    {
        m_world = new ButtonsWorld();
        LocalizationManager.ResetForTests();
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their average is the centre: (10, 20) and (110,
    /// 60) give (60, 40). The body is used, not the whole button object.
    /// </summary>
    private static Vector2 Centre(WoodenButton button)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        button.sizeStylizer!.bodyRect!.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>
    /// The two frames after the release let the loop see it and deliver the click before the caller
    /// checks anything.
    /// </summary>
    private void Touch(Vector2 at, int heldFrames)
    {
        Input.SetPointer(at);
        Input.SetMouseButton(0, true);
        m_world.loop.RunFrames(heldFrames);
        Input.SetMouseButton(0, false);
        m_world.loop.RunFrames(2);
    }

    [Fact]
    public void The_showcase_has_every_size_in_every_fill_and_logs_taps_long_presses_and_escape()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var showcase = ButtonsShowcase.Build();
        m_world.loop.RunFrames(3);

        foreach (var size in Enum.GetValues<WoodenButtonSizeKey>().Where(k => k != WoodenButtonSizeKey.Undefined))
            foreach (var fill in Enum.GetValues<WoodenButtonFillKey>().Where(k => k != WoodenButtonFillKey.Undefined))
                Assert.Contains(showcase.Buttons, b => b.sizeKey == size && b.fillKey == fill);

        var attack = showcase.Buttons.First(b => b.GameObject.Name == VLocalizationSystem.Localization.GetText(LocalizationAlias.CASTLE_PICKER_BUTTON_ATTACK));
        Touch(Centre(attack), 3);
        Assert.StartsWith("Tap: Attack!", showcase.Lines[0]);

        // The count of two below shows that a long press adds its own line and no tap on release.
        Touch(Centre(attack), 90);
        Assert.StartsWith("Long press: Attack!", showcase.Lines[0]);
        Assert.Equal(2, showcase.Lines.Count);

        var locked = showcase.Buttons.First(b => !b.interactable);
        // A locked button must log nothing, so the count stays at two.
        Touch(Centre(locked), 3);
        Assert.Equal(2, showcase.Lines.Count);

        m_world.PressEscape();
        Assert.StartsWith("Escape: " + VLocalizationSystem.Localization.GetText(LocalizationAlias.BUTTON_BACK), showcase.Lines[0]);
        Assert.Contains(log.Of(LogType.Log), m => m.Message.Contains("ButtonsShowcase: Escape", StringComparison.Ordinal));
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)));
    }
}
