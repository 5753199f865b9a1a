/*
 * Exercises the settings popup, the rate-me rule and the manager that asks for a rating, over an
 * InventoryWorld that supplies the loop, store, profile and managers. The popup fixture opens the
 * popup in its constructor and steps frames before looking it up; tests then press its buttons or
 * call its methods and read the outcome from labels, clipboard, store or the list of started
 * links. The clipboard provider, development flag and link launcher are static, so what a test
 * replaces is put back in Dispose or in a finally block.
 */
using System.Diagnostics;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Settings;
using Game.Tests.Blocks;
using Popups;
using UIComponents;

namespace Game.Tests.App.SettingsPopups;

/// <summary>Records the links handed to the system opener instead of starting it.</summary>
internal sealed class RecordingLauncher : IProcessLauncher
{
    public readonly List<string> Started = new();
    /// <summary>
    /// Single throws unless the start info carries exactly one argument, so a link split up or
    /// passed another way fails the test. Returning true reports a launch that worked.
    /// </summary>
    public bool Start(ProcessStartInfo startInfo) { Started.Add(startInfo.ArgumentList.Single()); return true; }
}

/// <summary>The settings popup made from its template and shown over the shipped configuration and a fresh profile.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this and the clipboard provider below
    /// hold the values from before the fixture or a test changes them.
    /// </summary>
    private readonly bool m_wasDevelopment = Application.IsDevelopmentBuild;
    private readonly IClipboardProvider m_previousClipboard = Clipboard.Provider;
    private readonly InventoryWorld m_world;
    /// <summary>
    /// Stays incomplete while the popup is open, which is why the constructor keeps the task
    /// instead of waiting for it; the close test watches it finish.
    /// </summary>
    private readonly Task m_shown;
    private readonly SettingsPopup m_popup;

    public SettingsPopupTests()
    {
        Clipboard.Provider = new InMemoryClipboardProvider();
        m_world = new InventoryWorld();
        m_shown = SettingsPopup.ShowAsync();
        // The popup appears over frames, not inside ShowAsync, so the lookup below needs these
        // steps first.
        m_world.loop.RunFrames(2);
        m_popup = m_world.managers.popups.scene!.FindFirst<SettingsPopup>()!;
    }

    public void Dispose()
    {
        // Popups are closed while the world that owns them still exists; the static values go back
        // last, once nothing from the world is left to use them.
        m_world.managers.popups.CloseAllOpenedPopups();
        m_world.Dispose();
        Application.IsDevelopmentBuild = m_wasDevelopment;
        Clipboard.Provider = m_previousClipboard;
    }

    /// <summary>
    /// Throws with the missing name, so a renamed object in the template shows up as that name and
    /// not as a null reference further on.
    /// </summary>
    private GameObject Child(string name) => Child(m_popup.GameObject.Transform, name) ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>
    /// Depth-first search by exact name: a child's whole subtree is searched before its next
    /// sibling, and the first match wins. Active state is not looked at, so hidden effects are
    /// found too; null means no descendant has the name.
    /// </summary>
    private static GameObject? Child(Transform parent, string name)
    {
        foreach (var child in parent.Children)
            if (child.GameObject.Name == name) return child.GameObject;
            else if (Child(child, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The order of this list, not that of the hierarchy, decides the order in which Shown reports
    /// names, so expected arrays have to follow it.
    /// </summary>
    private GameObject[] Effects => new[] { "UuidCopied", "ErrorsCopied", "ProfileCopied", "ConfigCopied" }.Select(Child).ToArray();

    /// <summary>
    /// Copied into an array at once, so a value kept from one tap does not change when later taps
    /// show or hide effects.
    /// </summary>
    private string[] Shown => Effects.Where(e => e.ActiveSelf).Select(e => e.Name).ToArray();

    /// <summary>
    /// Steps a frame first so that a pending profile change reaches the store, then parses the
    /// stored text. Reading the live profile instead would not show that anything was written.
    /// </summary>
    private string StoredIsLowQuality()
    {
        m_world.loop.Frame(1f / 60f);
        var stored = Json.Deserialize<Game.App.Profile.ProfileData>(m_world.store.GetString("ProfileData"))!;
        return stored.settings.isLowQuality.ToString();
    }

    [Fact]
    public void The_quality_button_flips_the_stored_flag_and_names_the_quality_it_switches_to()
    {
        var label = m_popup.qualityButtonText!;
        // The label names the quality a press leads to, not the current one: a fresh profile is on
        // high graphics, so it offers low.
        Assert.Equal("Switch to low graphics", label.Text);
        var button = Child("QualityButton").GetComponent<WoodenButton>()!;

        button.onClick.Invoke();
        Assert.True(m_world.profile.settings.isLowQuality);
        Assert.Equal("Switch to high graphics", label.Text);
        Assert.Equal("True", StoredIsLowQuality());

        button.onClick.Invoke();
        Assert.False(m_world.profile.settings.isLowQuality);
        Assert.Equal("Switch to low graphics", label.Text);
        // Back where it began, and stored so, though nothing else changed.
        Assert.Equal("False", StoredIsLowQuality());
    }

    [Fact]
    public void A_production_build_refuses_the_copy_taps_even_unlocked()
    {
        // The popup is already open at this point, so the refusal has to come from a check made at
        // the unlock or the tap.
        Application.IsDevelopmentBuild = false;
        Clipboard.SetText("mine");
        // The counts are, in order, the taps for device id, errors, profile and configuration.
        // Five taps pass all four, so every copy would have had its turn.
        m_popup.SetClicksCounts(1, 2, 3, 4);
        m_popup.UnlockClicks();
        for (int i = 0; i < 5; i++) m_popup.OnCopyClick();
        Assert.False(m_popup.clicksUnlocked);
        Assert.Equal(0, m_popup.copyClicks);
        // The text put there beforehand is still in place, which shows that no tap wrote to the
        // clipboard, not even the empty copy.
        Assert.Equal("mine", Clipboard.GetText());
        Assert.Empty(Shown);
    }

    [Fact]
    public void In_a_development_build_the_taps_count_only_once_unlocked_and_copy_at_their_counts()
    {
        Application.IsDevelopmentBuild = true;
        Clipboard.SetText("mine");
        m_popup.SetClicksCounts(3, 5, 7, 9);
        // A tap before the unlock leaves the counter at 0, so the counts below start from the
        // first unlocked tap.
        m_popup.OnCopyClick();
        Assert.Equal("mine", Clipboard.GetText());
        Assert.Equal(0, m_popup.copyClicks);

        m_popup.UnlockClicks();
        // A change not yet written: the copy taps write it first.
        m_world.profile.settings.isLowQuality = true;
        // Clipboard and effects are overwritten by the next tap, so both are noted after every tap
        // and checked afterwards.
        var copies = new List<(string Text, string[] Shown)>();
        // Ten taps go one past the highest count, 9, to show that the last copy is cleared again
        // as well.
        for (int tap = 1; tap <= 10; tap++)
        {
            m_popup.OnCopyClick();
            copies.Add((Clipboard.GetText(), Shown));
        }
        // Taps count from one and the list from zero, so tap 3 is copies[2]. Leaving out the names
        // expects no visible effect.
        void Tap(int tap, string text, params string[] shown)
        {
            Assert.Equal(text, copies[tap - 1].Text);
            Assert.Equal(shown, copies[tap - 1].Shown);
        }
        Tap(1, SettingsPopup.EmptyCopy);
        Tap(2, SettingsPopup.EmptyCopy);
        Tap(3, DeviceInfo.DeviceUniqueIdentifier, "UuidCopied");
        // A tap between two counts replaces the copied text with the empty copy and hides the
        // effect of the tap before.
        Tap(4, SettingsPopup.EmptyCopy);
        Tap(5, m_world.managers.errors.ToHumanReadable(), "ErrorsCopied");
        // The profile is written before it is copied, so what is copied is what is stored.
        Tap(7, m_world.store.GetString("ProfileData"), "ProfileCopied");
        // Index 6 is tap 7. No frame has run since the flag was set, so the value can be in the
        // store only because a tap wrote it.
        Assert.Contains("\"isLowQuality\":true", copies[6].Text, StringComparison.Ordinal);
        Assert.Equal(["ConfigCopied"], copies[8].Shown);
        // The configuration is checked through one field after parsing, so the test does not
        // depend on how the whole text is laid out.
        Assert.Equal(m_world.managers.configs.config.Settings.rateMeOtherLink,
            Json.Deserialize<Game.App.Config.ConfigData>(copies[8].Text)!.Settings.rateMeOtherLink);
        Tap(10, SettingsPopup.EmptyCopy);
    }

    [Fact]
    public void Two_counts_on_one_tap_show_both_effects_and_the_later_copy_wins()
    {
        Application.IsDevelopmentBuild = true;
        // Device id and profile share tap 2, while errors and configuration at 9 stay out of reach
        // of two taps. The clipboard holds one text, so the profile, copied second, is what
        // remains.
        m_popup.SetClicksCounts(2, 9, 2, 9);
        m_popup.UnlockClicks();
        m_popup.OnCopyClick();
        m_popup.OnCopyClick();
        Assert.Equal(["UuidCopied", "ProfileCopied"], Shown);
        Assert.Equal(m_world.profile.GetSerializedData(), Clipboard.GetText());
    }

    [Theory]
    [InlineData("https://example.com/feedback", true)]
    [InlineData("market://details?id=other", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Feedback_opens_the_configured_page_through_the_link_checker(string configured, bool opened)
    {
        // The launcher is static; the finally block restores it even when an assertion throws.
        var previous = LinkOpener.Launcher;
        var launcher = new RecordingLauncher();
        LinkOpener.Launcher = launcher;
        try
        {
            // Changed after the popup was opened, so the button has to read the address when it is
            // pressed.
            m_world.managers.configs.config.Settings.rateMeOtherLink = configured;
            Child("FeedbackButton").GetComponent<WoodenButton>()!.onClick.Invoke();
            Assert.Equal(opened ? [configured] : [], launcher.Started);
        }
        finally
        {
            LinkOpener.Launcher = previous;
        }
    }

    [Fact]
    public void The_popup_closes_with_its_close_button()
    {
        var close = Child("CloseButton").GetComponent<Engine.UI.Button>()!;
        close.OnClick.Invoke();
        // Closing takes a number of frames, so the loop runs until the task from ShowAsync ends,
        // with 300 frames as the limit.
        Assert.True(m_world.loop.RunUntil(() => m_shown.IsCompleted, 300), "the settings did not close");
    }
}

/// <summary>The rate-me rule, and where rating leads on this desktop.</summary>
public sealed class RateMeTests
{
    /// <summary>
    /// The island index counts from zero and the list from one: index 2 is due for entry 3 but not
    /// for entry 2, and index 0 for entry 1. A player who rated, no current island or an empty list
    /// gives false.
    /// </summary>
    [Theory]
    [InlineData(false, 2, new[] { 3 }, true)]
    [InlineData(false, 2, new[] { 2 }, false)]
    [InlineData(false, 0, new[] { 1, 4 }, true)]
    [InlineData(true, 2, new[] { 3 }, false)]
    [InlineData(false, null, new[] { 3 }, false)]
    [InlineData(false, 2, new int[0], false)]
    public void The_popup_is_due_on_a_listed_island_counted_from_one_until_the_player_rated(bool rated, int? island, int[] listed, bool due) =>
        Assert.Equal(due, RateMeManager.IsDue(rated, island, listed));

    /// <summary>
    /// On a phone the configured page is ignored in favour of a market address, which the opener
    /// refuses. Elsewhere the configured text is used, and a market address or an empty text starts
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "https://example.com/feedback", "https://example.com/feedback")]
    [InlineData(true, "https://example.com/feedback", null)]
    [InlineData(false, "market://details?id=other", null)]
    [InlineData(false, "", null)]
    public void Rating_opens_only_a_web_page_and_the_phones_store_address_is_refused(bool onPhone, string configured, string? opened)
    {
        var previous = LinkOpener.Launcher;
        var launcher = new RecordingLauncher();
        LinkOpener.Launcher = launcher;
        using var log = new Core.LogCapture(thisThreadOnly: true);
        try
        {
            string address = RateMePopup.RateAddress(onPhone, new Game.App.Config.Settings { rateMeOtherLink = configured });
            // The opener's return value has to agree with the recorded launches: true with one
            // link, false with none.
            Assert.Equal(opened != null, LinkOpener.Open(address));
            Assert.Equal(opened == null ? [] : [opened], launcher.Started);
            // The configured address was a web page, so a market address in the warning shows that
            // the phone branch supplied it.
            if (onPhone) Assert.Contains(log.Of(LogType.Warning), w => w.Message.Contains("market://details?id=", StringComparison.Ordinal));
        }
        finally
        {
            LinkOpener.Launcher = previous;
        }
    }
}

/// <summary>The rate-me manager listening to island changes over the shipped configuration.</summary>
public sealed class RateMeManagerTests : IDisposable
{
    private readonly InventoryWorld m_world = new();

    public void Dispose()
    {
        m_world.managers.popups.CloseAllOpenedPopups();
        m_world.Dispose();
    }

    [Fact]
    public void An_island_change_asks_on_a_listed_island_until_the_player_rated()
    {
        var managers = m_world.managers;
        // The value is discarded: the property is read so that the manager exists and listens
        // before the first event is raised.
        _ = managers.rateMe;
        // A zero-based index, so entry current + 1 names this island and current + 2 the next one.
        int current = managers.islands.islands.current!.index;
        var settings = managers.configs.config.Settings;
        var popups = managers.popups;

        settings.rateMePopupShowOnIslands = [current + 2];
        VEventManager.EventManager.Instance.Raise(new GameEvents.IslandChanged());
        // A popup needs frames to open. The refusals get the same three frames as the success, so
        // their checks do not pass merely by looking too early.
        m_world.loop.RunFrames(3);
        Assert.False(popups.hasOpenedPopups);

        settings.rateMePopupShowOnIslands = [current + 1];
        VEventManager.EventManager.Instance.Raise(new GameEvents.IslandChanged());
        m_world.loop.RunFrames(3);
        Assert.True(popups.hasOpenedPopups);
        popups.CloseAllOpenedPopups();
        // Lets the closed popup go, so that the last check sees only what the third event causes.
        m_world.loop.RunFrames(3);

        // The list still names this island; the rated flag is the one thing that differs from the
        // event that asked.
        m_world.profile.settings.rateMeShown = true;
        VEventManager.EventManager.Instance.Raise(new GameEvents.IslandChanged());
        m_world.loop.RunFrames(3);
        Assert.False(popups.hasOpenedPopups);
    }
}
