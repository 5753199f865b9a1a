/*
 * Checks the standard popups from content to closing: the button layout, localized texts, links,
 * the rating request and the paged animated help. Each test opens a popup through PopupsWorld,
 * runs the loop by hand, then inspects the popup component found in the scene or presses its
 * buttons. Popup tasks finish only as frames run, so closings are awaited with RunUntil. The link
 * launcher is a static setting, replaced for the length of a test by one that records its calls
 * and put back in Dispose.
 */
using System.Numerics;
using System.Diagnostics;
using Analytics;
using Engine.Platform;
using Engine.UI;
using Game.App.Managers;
using Game.App.Profile;
using Popups;
using Tutorials;
using VEventManager;
using VLocalizationSystem;

namespace Game.Tests.UI.Popups;

public sealed class StandardPopupsTests : IDisposable
{
    /// <summary>
    /// Takes the place of the real launcher so that no browser opens during a test. It keeps each
    /// start request for later checks and answers with the value of succeeds, which lets a test
    /// play a machine where nothing starts.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool succeeds = true;
        public bool Start(ProcessStartInfo startInfo) { Started.Add(startInfo); return succeeds; }
    }

    private readonly PopupsWorld m_world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher that was in
    /// place before the recording one is installed.
    /// </summary>
    private readonly IProcessLauncher m_previousLauncher = LinkOpener.Launcher;
    private readonly RecordingLauncher m_launcher = new();

    public StandardPopupsTests() => LinkOpener.Launcher = m_launcher;

    public void Dispose()
    {
        // The launcher is static and would otherwise leak into whichever test runs next.
        LinkOpener.Launcher = m_previousLauncher;
        m_world.Dispose();
    }

    // ---- contents and the frame ----

    public static TheoryData<string, bool, string?, string?> Setters => new()
    {
        { "", true, null, null },
        { "left,single", true, "Next", null },
        { "single,left", false, "Next", "Back" },
        { "single,right,left", false, "Next", "Back" },
    };

    /// <summary>
    /// Each row is a sequence of setter calls. For "left,single" the single caption comes last, so
    /// one button reading "Next" shows; for "single,right,left" the later calls switch to two
    /// buttons and the left one reads "Back". With no setter called the layout is single and the
    /// caption blank.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void The_last_button_setter_decides_the_layout(string order, bool single, string? singleCaption, string? leftCaption)
    {
        var content = new TextPopupContent { text = "Body" };
        foreach (var setter in order.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (setter)
            {
                case "single": content.singleButtonId = LocalizationAlias.NEXT; break;
                case "left": content.doubleLeftButtonId = LocalizationAlias.BUTTON_BACK; break;
                case "right": content.doubleRightButton = "Yes"; break;
            }
        }
        Assert.Equal(single, content.hasSingleButton);
        Assert.Equal(!single, content.hasDoubleButtons);

        // The task is dropped because nobody presses a button here. The frame is inspected
        // straight away, without running the loop, so the layout has to be in place when
        // ShowTextPopup returns.
        _ = m_world.Popups.ShowTextPopup(content);
        var frame = m_world.Popups.scene!.FindFirst<TextPopup>()!.baseVisualController!;
        Assert.Equal(single, frame.singleButtonAreaShown);
        Assert.Equal(!single, frame.doubleButtonsAreaShown);
        var shownCaption = single ? frame.singleButtonText : frame.doubleLeftButtonText;
        // Null and the empty string both count as no caption, which is what the row without
        // setters expects.
        Assert.Equal((single ? singleCaption : leftCaption) ?? string.Empty, shownCaption ?? string.Empty);
        Assert.Equal(UIComponents.WoodenButtonFillKey.Regular, single ? frame.singleButtonStyle : frame.doubleLeftButtonStyle);
        m_world.Popups.CloseAllOpenedPopups();
    }

    [Fact]
    public void A_text_by_key_is_translated_when_set_and_a_plain_text_clears_the_key()
    {
        // The title is looked up when the key is assigned, while a null key gives a null text and
        // not an empty one.
        var content = new TextPopupContent { titleId = LocalizationAlias.RATE_ME_TITLE, textId = null };
        Assert.Equal(VLocalizationSystem.Localization.GetText(LocalizationAlias.RATE_ME_TITLE), content.title);
        Assert.Null(content.text);
        // Key and text stay in step both ways: a plain title drops the key, and setting the key to
        // null afterwards drops the plain title as well.
        content.title = "Plain";
        Assert.Null(content.titleId);
        content.titleId = null;
        Assert.Null(content.title);
        Assert.False(content.hasHudSettings);
        // The read is the step under test: hudSettings is created on first access, so
        // hasHudSettings turns from false to true. Code that only wants to know whether settings
        // exist must ask hasHudSettings.
        _ = content.hudSettings;
        Assert.True(content.hasHudSettings);
    }

    [Fact]
    public void A_text_popup_shows_only_the_links_of_its_content()
    {
        var content = new TextPopupContent { text = "See the rules." };
        content.SetTextHyperlinks([new VModules.LinkOpener.Hyperlink { url = "https://example.org/rules" }]);
        _ = m_world.Popups.ShowTextPopup(content);
        // A second popup without links is opened while the first is still up, which would expose
        // links carried over from one popup to the next.
        _ = m_world.Popups.ShowTextPopup(new TextPopupContent { text = "No links" });
        var popups = m_world.Popups.scene!.FindAll<TextPopup>();
        Assert.Equal("https://example.org/rules", Assert.Single(popups[0].textLinks!.links).url);
        Assert.Empty(popups[1].textLinks!.links);
        m_world.Popups.CloseAllOpenedPopups();
    }

    [Fact]
    public void Where_no_browser_starts_a_notice_tells_the_player_where_the_page_is()
    {
        // With this set the launcher still records the request but reports failure, which makes
        // Open return false and leads to the notice.
        m_launcher.succeeds = false;
        // The links a player taps are in popups (the legal terms, the settings): the popup service is up.
        _ = m_world.Popups;
        Assert.False(LinkOpener.Open("game:Legal/terms.html"));
        m_world.Frames(2);

        var notice = Assert.Single(m_world.Popups.scene!.FindAll<TextPopup>());
        // Path.Combine is used because the notice shows a file path with the platform's own
        // separator, not the "game:" address that was passed in.
        Assert.Contains(Path.Combine("Legal", "terms.html"), notice.bodyText!.Text, StringComparison.Ordinal);
        Assert.Equal(VLocalizationSystem.Localization.GetText(LocalizationAlias.LINK_NOT_OPENED_TITLE), notice.baseVisualController!.m_title!.Text);
        // OK closes it.
        notice.baseVisualController!.singleButton!.onClick.Invoke();
        // Closing takes some frames after the click, so the test waits for the popup to leave the
        // scene instead of checking at once.
        Assert.True(m_world.Loop.RunUntil(() => m_world.Popups.scene!.FindAll<TextPopup>().Count == 0, 300), "the notice did not close");
    }

    [Fact]
    public void The_close_button_shows_the_drawn_cross_and_no_letter()
    {
        _ = m_world.Popups.ShowTextPopup(new TextPopupContent { text = "Body" });
        var close = m_world.Popups.scene!.FindFirst<TextPopup>()!.baseVisualController!.closeButton!;
        Assert.Empty(close.GameObject.GetComponentsInChildren<TextLabel>());
        // The image is picked by its sprite name, and Single also fails if two crosses are drawn.
        // The name alone is not enough, since a placeholder sprite could carry it too; hence the
        // next check.
        var cross = Assert.Single(close.GameObject.GetComponentsInChildren<Image>(), i => i.Sprite?.Name == "Close");
        Assert.False(Engine.Rendering.SpriteLibrary.IsPlaceholder(cross.Sprite!));
        m_world.Popups.CloseAllOpenedPopups();
    }

    // ---- rate me ----

    [Theory]
    [InlineData(BasePopupButtonType.DoubleRight, true)]
    [InlineData(BasePopupButtonType.DoubleLeft, false)]
    [InlineData(BasePopupButtonType.Close, false)]
    public void Rate_me_reports_the_choice_and_only_rating_marks_it_shown(BasePopupButtonType pressed, bool rate)
    {
        // Holds one entry for each report, true for Rate and false for another result. Comparing
        // the whole list with a single value later also catches a choice that is reported twice or
        // not at all.
        var reports = new List<bool>();
        EventManager.EventDelegate<PopupPopupShown> report = e => reports.Add(e.result == PopupPopupShown.Result.Rate);
        EventManager.Instance.AddListener(report);
        using var log = new Core.LogCapture(thisThreadOnly: true);
        try
        {
            var profile = ManagersLocator.Get<PlayerProfileManager>();
            var configs = ManagersLocator.Get<Game.App.Config.ConfigManager>();
            // The feedback address comes from the configuration, which loads while frames run, so
            // reading it before this wait could find no settings.
            Assert.True(m_world.Loop.RunUntil(() => configs.configLoaded, 600), "the shipped configuration did not load");
            string feedback = configs.config.Settings.rateMeOtherLink;
            var task = m_world.Popups.Show(StandardPopupTemplates.RateMePopup);
            m_world.Frames(2);
            var frame = m_world.Popups.scene!.FindFirst<RateMePopup>()!.baseVisualController!;
            Engine.Objects.Component? button = pressed switch
            {
                BasePopupButtonType.DoubleRight => frame.doubleRightButton,
                BasePopupButtonType.DoubleLeft => frame.doubleLeftButton,
                _ => frame.closeButton,
            };
            // The close button is a plain Button with OnClick, while the two lower buttons are
            // WoodenButtons with onClick. They share no click event, so the type decides which one
            // is invoked.
            if (button is Engine.UI.Button plain) plain.OnClick.Invoke();
            else ((UIComponents.WoodenButton)button!).onClick.Invoke();
            Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));

            Assert.Equal([rate], reports);
            Assert.Equal(rate, profile.settings.rateMeShown);
            // A desktop has no store for the phone's address: rating opens the configured page, through the link
            // checker; the shipped one is the game's own feedback page.
            Assert.Equal("game:Legal/feedback.html", feedback);
            // The launcher is expected to receive a file URI, so the "game:" address is rebuilt
            // here from the resource root as an absolute path and then turned into a URI.
            var page = new Uri(Path.GetFullPath(Path.Combine(Engine.Assets.Resources.Root, "Legal", "feedback.html"))).AbsoluteUri;
            // Rating must start exactly one process with exactly one argument, the page. The other
            // two buttons must start none.
            Assert.Equal(rate ? [page] : [], m_launcher.Started.Select(s => s.ArgumentList.Single()));
            Assert.DoesNotContain(log.Of(LogType.Warning), w => w.Message.Contains("refused", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, since the EventManager is shared and a leftover
            // listener would go on receiving later reports.
            EventManager.Instance.RemoveListener(report);
        }
    }

    // ---- animated help ----

    private AnimatedHelpPopup ShowHelp(AnimatedHelpPopup.Content content, out Task task)
    {
        // Opens a help popup and gives it two frames before handing it back, so those frames
        // already count towards the wait of its buttons. The popup is looked up with FindFirst, so
        // an earlier help has to be gone before a new one is opened through this method.
        task = m_world.Popups.Show<AnimatedHelpPopup, AnimatedHelpPopup.Content, IPopupResult>(StandardPopupTemplates.AnimatedHelpPopup, content);
        var help = m_world.Popups.scene!.FindFirst<AnimatedHelpPopup>()!;
        m_world.Frames(2);
        return help;
    }

    [Fact]
    public void A_forced_help_is_left_only_through_finish_on_its_last_page_and_its_buttons_wait_after_each_page()
    {
        // Collects stage and reason in the order the pages are shown. The final comparison
        // therefore checks the page order and that no page is reported twice.
        var pages = new List<(TutorialScreenShown.Stage, TutorialScreenShown.Reason)>();
        EventManager.EventDelegate<TutorialScreenShown> record = e => pages.Add((e.stage, e.reason));
        EventManager.Instance.AddListener(record);
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Building, TutorialPopupStage.SellAndUpgrade], isForced = true }, out var task);
        var frame = help.baseVisualController!;
        // Two stages make three pages, because Building brings two of its own, dragging and the
        // king who provides power, and SellAndUpgrade brings one.
        Assert.Equal(3, help.currentAnimations.Count);
        Assert.False(frame.hasCloseButton);

        for (int page = 0; page < 3; page++)
        {
            Assert.Equal(page == 2, help.finishButton!.GameObject.ActiveSelf);
            Assert.Equal(page < 2, help.nextButton!.GameObject.ActiveSelf);
            Assert.True(help.currentAnimations[page].GameObject.ActiveSelf);
            // The buttons unlock again for each page. On the first page they are still locked
            // after 2 + 50 = 52 frames and open by 67; on later pages they are locked at 50 and
            // open by 65. At 60 frames a second that is a wait of about one second.
            Assert.False(help.nextButton.interactable);
            m_world.Frames(50);
            Assert.False(help.finishButton.interactable);
            m_world.Frames(15);
            Assert.True(help.finishButton.interactable && help.nextButton.interactable);
            if (page < 2) help.OnNextButton();
        }

        // A tap on the background must not close a forced help, even on its last page. The 30
        // frames leave time for a closing that should not happen to show itself.
        help.backgroundButton!.OnClick.Invoke();
        m_world.Frames(30);
        Assert.False(task.IsCompleted);

        help.finishButton!.onClick.Invoke();
        Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));
        Assert.True(ManagersLocator.Get<PlayerProfileManager>().tutorials.IsShown(TutorialPopupStage.SellAndUpgrade));
        EventManager.Instance.RemoveListener(record);
        Assert.Equal([(TutorialScreenShown.Stage.WorkshopDrag, TutorialScreenShown.Reason.Forced),
            (TutorialScreenShown.Stage.WorkshopKingProvidesPower, TutorialScreenShown.Reason.Forced),
            (TutorialScreenShown.Stage.WorkshopSellAndUpgrade, TutorialScreenShown.Reason.Forced)], pages);
    }

    [Fact]
    public void Every_help_page_keeps_its_words_just_under_the_picture_and_clear_of_the_buttons()
    {
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [.. Enum.GetValues<TutorialPopupStage>()] }, out _);
        // Finish sits in a button row, and that row sits in the plate, so two steps up give the
        // plate. Measuring in its units keeps the limits below independent of the canvas scale.
        var plate = help.finishButton!.GameObject.Transform.Parent!.Parent!;
        // In the plate's own units, y up.
        float Top(RectTransform rt) => plate.InverseTransformPoint(new Vector2(0, rt.WorldRect.YMax)).Y;
        float Bottom(RectTransform rt) => plate.InverseTransformPoint(new Vector2(0, rt.WorldRect.YMin)).Y;
        var buttons = help.finishButton.GameObject.Transform.Parent!.GameObject.RectTransform();
        Assert.NotEmpty(help.animations);
        foreach (var page in help.animations)
        {
            var picture = page.GameObject.Transform.Find("Disc")!.GameObject.RectTransform();
            var caption = page.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
            // The preferred height depends on the laid-out text, and pages other than the current
            // one may be inactive, so the layout is forced before it is read.
            caption.ForceMeshUpdate();
            // The words are measured and not their box, on the basis that they are centred
            // vertically in it. For a box from 100 to 200 and a preferred height of 60, the middle
            // is 150 and the words run from 180 down to 120.
            float middle = (Top(caption.RectTransform) + Bottom(caption.RectTransform)) / 2;
            float textTop = middle + caption.PreferredHeight / 2, textBottom = middle - caption.PreferredHeight / 2;
            string name = page.GameObject.Name;
            // The lower limit keeps the words off the picture and the upper one keeps them near
            // it. A negative gap, meaning an overlap, fails as well.
            Assert.InRange(Bottom(picture) - textTop, 8f, 48f);
            Assert.True(textBottom - Top(buttons) >= 24f, $"{name}: the words run into the buttons");
            Assert.False(caption.IsTruncated, $"{name}: the words do not fit");
        }
    }

    [Fact]
    public void The_back_key_pages_through_a_forced_help_and_finishes_it_reaching_nothing_below()
    {
        // This popup lies under the help and shows whether a back key press gets through: its task
        // must stay open until it is closed explicitly at the end.
        var below = m_world.Popups.ShowTextPopup(new TextPopupContent { text = "Below" });
        m_world.Frames(2);
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Building], isForced = true }, out var task);
        Assert.Equal(2, help.currentAnimations.Count);
        var chain = ManagersLocator.Get<global::Components.Inner.BackButtonController>();

        // A tap on Next, even while its wait keeps touches off.
        Assert.True(chain.InvokeHandler());
        Assert.Equal(1, help.currentAnimationIndex);
        Assert.False(help.nextButton!.GameObject.ActiveSelf);
        // Seventy frames are longer than the wait of the buttons, so the second press meets an
        // unlocked Finish on the last page.
        m_world.Frames(70);
        Assert.True(chain.InvokeHandler());
        Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));
        Assert.True(ManagersLocator.Get<PlayerProfileManager>().tutorials.IsShown(TutorialPopupStage.Building));
        Assert.False(below.IsCompleted);
        m_world.Popups.CloseAllOpenedPopups();
        Assert.True(m_world.Loop.RunUntil(() => below.IsCompleted, 10));
    }

    [Fact]
    public void The_back_key_closes_a_help_that_is_not_forced_without_paging_it()
    {
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Building] }, out var task);
        Assert.True(help.nextButton!.GameObject.ActiveSelf);
        Assert.True(ManagersLocator.Get<global::Components.Inner.BackButtonController>().InvokeHandler());
        Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));
        // The popup had a second page, as the visible Next button shows, yet the index is still 0:
        // the key closed the help at once instead of turning the page.
        Assert.Equal(0, help.currentAnimationIndex);
    }

    [Fact]
    public void A_help_chosen_by_type_marks_no_stage_and_one_with_nothing_chosen_offers_only_finish()
    {
        // Pages can be chosen by stage or by type. The page found here belongs to the Ultimate
        // stage, but because it was asked for by type, finishing it must leave that stage unmarked
        // in the profile, so a later tutorial can still show it.
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableType = AnimatedHelpPopupElement.Type.GameplayUltimate }, out var task);
        Assert.Equal(TutorialPopupStage.Ultimate, Assert.Single(help.currentAnimations).stage);
        Assert.True(help.baseVisualController!.hasCloseButton);
        help.OnFinishButton();
        Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));
        Assert.False(ManagersLocator.Get<PlayerProfileManager>().tutorials.IsShown(TutorialPopupStage.Ultimate));

        // Content without stages or type selects no page. The popup still opens, and Finish must
        // be offered and the close button must work, or the player could not leave it.
        var empty = ShowHelp(new AnimatedHelpPopup.Content(), out var second);
        Assert.Empty(empty.currentAnimations);
        Assert.False(empty.nextButton!.GameObject.ActiveSelf);
        Assert.True(empty.finishButton!.GameObject.ActiveSelf);
        empty.baseVisualController!.closeButton!.OnClick.Invoke();
        Assert.True(m_world.Loop.RunUntil(() => second.IsCompleted, 300));
    }

    [Fact]
    public void The_ultimate_help_shows_the_weapon_it_is_about_and_its_own_picture_when_told_none()
    {
        string Shown(AnimatedHelpPopup help) => Assert.Single(help.currentAnimations).picture!.Sprite!.Name;

        var cannon = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Ultimate], weaponPicture = "Cannon" }, out var task);
        Assert.Equal("Cannon", Shown(cannon));
        // The first help is finished and awaited before the next is opened, because ShowHelp would
        // otherwise find the old popup again.
        cannon.OnFinishButton();
        Assert.True(m_world.Loop.RunUntil(() => task.IsCompleted, 300));

        var plain = ShowHelp(new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Ultimate] }, out _);
        Assert.Equal("Laser", Shown(plain));
    }

    /// <summary>A workshop help page shows what it speaks of: the king who gives, or the counter it explains; never a currency.</summary>
    [Theory]
    [InlineData(AnimatedHelpPopupElement.Type.WorkshopKingProvidesPower, "King")]
    [InlineData(AnimatedHelpPopupElement.Type.WorkshopKingProvidesMana, "Telecinetic")]
    [InlineData(AnimatedHelpPopupElement.Type.WorkshopKingsHaveLimit, "Castle")]
    public void A_workshop_help_page_shows_what_it_is_about(AnimatedHelpPopupElement.Type type, string picture)
    {
        // A type selects a single page, so Single also guards against one type matching several
        // pages.
        var help = ShowHelp(new AnimatedHelpPopup.Content { suitableType = type }, out _);
        Assert.Equal(picture, Assert.Single(help.currentAnimations).picture!.Sprite!.Name);
    }
}
