/*
 * Checks the battle HUD at three levels. GameplayUITests drives a bare GameplayUI, whose texts and
 * flags can be read without a scene. GameplayHudTests builds the whole HUD beside a GameLoop: a
 * call on m_hud.ui changes the state, and Run then advances frames so that the animators can
 * follow before a test looks at them. UltimateVisualTests applies weapon states straight to the
 * charge indicator and looks at its flags and its active renderers.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle.Hud;

public sealed class GameplayUITests
{
    /// <summary>
    /// Fractions are cut off, not rounded, so 119.6 reads 01:59 and 59.99 reads 00:59. Minutes run
    /// on past an hour, as 3600 gives 60:00, and negative times stop at 00:00.
    /// </summary>
    [Theory]
    [InlineData(119.6f, "01:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(60f, "01:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(-3f, "00:00")]
    public void TimesReadAsWholeMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, GameplayUI.FormatTime(seconds));

    [Fact]
    public void TheFleeCountdownLatchesOnTheLifeCostAndHidesAtTheFinish()
    {
        var ui = new GameplayUI();
        ui.Init(true, 3, 3, "Rival");
        // The arguments are the elapsed time, the free period and whether the fight is over. The
        // text shows what is left of the period: 30 - 10.5 = 19.5, cut to 00:19.
        ui.UpdateFleeTimer(10.5f, 30f, false);
        Assert.Equal("00:19", ui.fleeText);
        // Elapsed time equal to the period already counts as over. Without the latch the next
        // call, 1 second of 60, would read 00:59.
        ui.UpdateFleeTimer(30f, 30f, false);
        Assert.Equal("-1 <sprite name=Life>", ui.fleeText);
        // Latched: a later, longer free period does not bring the countdown back.
        ui.UpdateFleeTimer(1f, 60f, false);
        Assert.Equal("-1 <sprite name=Life>", ui.fleeText);
        Assert.True(ui.fleeShown);
        ui.UpdateFleeTimer(1f, 60f, true);
        Assert.False(ui.fleeShown);
    }

    [Fact]
    public void ANonPositiveFreePeriodLatchesAtOnce()
    {
        var ui = new GameplayUI();
        // Zero elapsed of a zero period meets the same condition on the first call, so no
        // countdown appears. This works without Init.
        ui.UpdateFleeTimer(0f, 0f, false);
        Assert.True(ui.fleeTimerIsFixed);
        Assert.Equal(GameplayUI.FleeCostText, ui.fleeText);
    }

    [Fact]
    public void TheWarningPlaysOnceASecondBeforeTheWarningPeriodAndTheTimerHidesOnceAtTheFinish()
    {
        // The warning starts one second ahead of the given duration: with 10 the limit is 11,
        // which itself counts, while 11.01 does not.
        var ui = new GameplayUI(timerWarningDuration: 10f);
        ui.UpdateTimer(11.01f, false);
        Assert.False(ui.timerWarningActivated);
        ui.UpdateTimer(11f, false);
        Assert.True(ui.timerWarningActivated);
        Assert.False(ui.timerHidden);
        ui.UpdateTimer(5f, true);
        Assert.True(ui.timerHidden);
        ui.UpdateTimer(4.2f, true);
        Assert.Equal("00:04", ui.timerText); // still set after the finish
    }

    [Fact]
    public void WithTheShippedValuesTheWarningPlaysWhenASideLosesItsLastWeaponAndTheClockIsCut()
    {
        // Reads the shipped configuration from the test's output folder. A renamed or missing key
        // makes the lookup throw here, so changes to the file's layout show up in this test.
        var fight = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GameConfiguration", "GameConfig.json")))!["fight"]![0]!;
        float warning = fight["lavaWarningDuration"]!["secondsValue"]!.GetValue<float>();
        float cut = fight["durationForPlayerWithoutWeapon"]!["secondsValue"]!.GetValue<float>();
        var ui = new GameplayUI(warning);
        ui.UpdateTimer(87f, false);
        Assert.False(ui.timerWarningActivated);
        // The clock jumps past the values in between, so the warning cannot depend on meeting its
        // limit exactly. The test holds as long as the configured cut is at most one second above
        // the configured warning duration, and 87 lies beyond that.
        ui.UpdateTimer(cut, false); // the clock drops at once from the full fight to the cut
        Assert.True(ui.timerWarningActivated);
    }

    [Fact]
    public async Task TheSkipButtonCompletesThePendingRunAndANewShowCompletesAnOldOne()
    {
        var ui = new GameplayUI();
        ui.OnSkipButton(); // nothing pending: nothing happens
        var first = ui.ShowSkipButton();
        var second = ui.ShowSkipButton();
        // The second show has to complete the first task, or whoever awaited it would hang. The
        // five second limit turns such a hang into a failed test.
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(second.IsCompleted);
        ui.OnSkipButton();
        await second.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Builds a bar with the smallest possible icon factory. The icon container is the first child
    /// of the bar, and the test of crossed out kings relies on that when it reaches the icons
    /// through Children[0].
    /// </summary>
    private static GameplayHealthBar Bar(bool reversed)
    {
        var bar = new GameObject("Bar").AddComponent<GameplayHealthBar>();
        var container = new GameObject("Icons", bar.Transform);
        bar.Configure(parent => new GameObject("Icon", parent).AddComponent<GameplayHealthIcon>(), container.Transform, reversed, null);
        return bar;
    }

    /// <summary>
    /// Health is truncated to whole kings and the rest are crossed out, the last created first: 2.9
    /// of three leaves two, written --x, and 1.2 leaves one, written -xx.
    /// </summary>
    [Theory]
    [InlineData(false, 2.9f, "--x")]
    [InlineData(false, 1.2f, "-xx")]
    [InlineData(true, 1.2f, "xx-")] // reversed: the first created falls first
    [InlineData(false, 0f, "xxx")]
    [InlineData(false, 3f, "---")]
    public void KingsAreCrossedOutByTheirTruncatedCount(bool reversed, float health, string expected)
    {
        var ui = new GameplayUI();
        var player = Bar(reversed);
        ui.Bind(player, null, null, null, null, null, null, null, null);
        // The starting health is truncated too: 3.7 makes three icons.
        ui.Init(false, 3.7f, 2f, "");
        var created = player.Transform.Children[0].Children.Select(c => c.GameObject.GetComponent<GameplayHealthIcon>()!).ToList();
        ui.UpdateHealth(health, 2f);
        Assert.Equal(expected, string.Concat(created.Select(i => i.isDestroyed ? 'x' : '-')));
        Assert.All(created, i => Assert.Equal(i.isDestroyed ? i.destroyedIconAlpha : 1f, i.alpha));
        // Health that rises again must take the crosses off, so the state follows the current
        // value and does not latch as the flee text does.
        ui.UpdateHealth(3f, 2f);
        Assert.All(created, i => Assert.False(i.crossed));
    }

    [Fact]
    public void InitialisingABarAgainReplacesItsIcons()
    {
        var bar = Bar(false);
        bar.Init(3, "");
        // Copied before the second Init, so that the old icons can still be compared once the bar
        // has replaced them.
        var old = bar.icons.ToList();
        bar.Init(2, "");
        Assert.Equal(2, bar.icons.Count);
        Assert.DoesNotContain(bar.icons, old.Contains);
    }
}

/// <summary>The HUD as the battle scene builds it, driven frame by frame.</summary>
public sealed class GameplayHudTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Declared before the HUD, so the loop already exists when the HUD is built; Dispose goes the
    /// other way and destroys the HUD first.
    /// </summary>
    private readonly GameLoop m_loop = new();
    private readonly GameplayHud m_hud = GameplayHud.Build(null, null, timerWarningDuration: 10f);

    public void Dispose()
    {
        GameObject.DestroyImmediate(m_hud.GameObject);
        m_loop.Dispose();
    }

    /// <summary>
    /// Looks through the whole HUD, inactive objects included. Single throws when a name is missing
    /// or used twice, so the names the tests look up have to stay unique within the HUD.
    /// </summary>
    private GameObject Find(string name) => Below(m_hud.Transform).Single(t => t.GameObject.Name == name).GameObject;

    /// <summary>
    /// Yields each child before its own descendants and leaves out the starting transform itself.
    /// </summary>
    private static IEnumerable<Engine.Objects.Transform> Below(Engine.Objects.Transform t) => t.Children.SelectMany(c => Below(c).Prepend(c));

    private T Of<T>(string name) where T : Component => Find(name).GetComponent<T>()!;

    /// <summary>
    /// Rounds up to whole frames of a sixtieth of a second, so a run is not cut short by a fraction
    /// of a frame. Animator states change here, not in the calls that request them.
    /// </summary>
    private void Run(float seconds) => m_loop.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    private static bool InState(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void TheTimerWarnsThroughItsAnimatorAndLeavesOnceTheFightIsOver()
    {
        var timer = Of<Animator>("Timer");
        m_hud.ui.UpdateTimer(30f, false);
        Run(0.1f);
        Assert.True(InState(timer, "Counting"));
        // With a warning duration of 10 this is exactly the limit of 11 seconds, now seen through
        // the animator's state and the label's colour.
        m_hud.ui.UpdateTimer(11f, false);
        Run(0.1f);
        Assert.True(InState(timer, "Warning"));
        var colour = Find("Timer").GetComponentInChildren<TextLabel>()!.Color;
        // Compared by distance, because an animated colour need not match the constant to the last
        // bit.
        Assert.True(System.Numerics.Vector4.Distance(GameplayHud.Warning.ToVector4(), colour.ToVector4()) < 1e-3f, colour.ToString());
        m_hud.ui.UpdateTimer(5f, true);
        Run(0.5f);
        Assert.True(InState(timer, "Hidden"));
        Assert.Equal(0f, Of<CanvasGroup>("Timer").Alpha);
    }

    [Fact]
    public void SlowMotionDimsTheFieldAndRingsTheScreenWhileItLastsAndLeavesNothingAfter()
    {
        var tint = Of<Image>("SlowMotionTint");
        var edge = Of<Image>("SlowMotionTop");
        Assert.False(tint.GameObject.ActiveSelf);
        // The time step is passed in directly, so no loop frames are needed. A tenth of a second
        // gives about half the effect, and the 0.2 added below takes it to 1, where it stops.
        m_hud.UpdateSlowMotion(true, 0.1f);
        Assert.True(tint.GameObject.ActiveSelf);
        Assert.InRange(m_hud.slowMotionShown, 0.4f, 0.6f);
        m_hud.UpdateSlowMotion(true, 0.2f);
        Assert.Equal(1f, m_hud.slowMotionShown);
        Assert.True(tint.Color.a > 0.2f && edge.Color.a > 0.8f, $"tint {tint.Color}, edge {edge.Color}");
        // Both images cover the field while the player aims, so they must not catch the touches
        // meant for the battle.
        Assert.False(tint.RaycastTarget || edge.RaycastTarget);
        // Fading out has to end at exactly 0 with the objects switched off, not merely
        // transparent.
        m_hud.UpdateSlowMotion(false, 0.5f);
        Assert.Equal(0f, m_hud.slowMotionShown);
        Assert.False(tint.GameObject.ActiveSelf || edge.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    public void TheChargeBarFillsWithThePlayersChargeAndGoesGoldWhenFull(float percent, float shown)
    {
        m_hud.UpdateCharge(percent);
        Assert.Equal(shown, m_hud.chargeShown);
        var fill = Of<Image>("ChargeFill");
        // The full bar is 214 wide, so a charge of 0.5 gives 107, and 1.7 is held at 1 and gives
        // 214.
        Assert.Equal(214f * shown, fill.RectTransform.SizeDelta.X, 3);
        Assert.Equal(shown >= 1f, fill.Color.r > 0.9f && fill.Color.g > 0.7f);
    }

    [Fact]
    public void ThePromptWaitsUntilTheTapAndThenPlaysOut()
    {
        var prompt = Of<Animator>("TapToStart");
        m_hud.ui.Init(true, 1, 1, "Rival");
        // Gives the animator time to play, so the prompt is seen to wait on its own until
        // OnTapToStart sets Started.
        Run(0.2f);
        Assert.False(prompt.GetBool("Started"));
        Assert.True(Of<CanvasGroup>("TapToStart").Alpha > 0.5f);
        m_hud.ui.OnTapToStart();
        Run(0.5f);
        Assert.True(prompt.GetBool("Started"));
        Assert.Equal(0f, Of<CanvasGroup>("TapToStart").Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGiveUpButtonIsShownAtOnceAndStaysOnlyWhenGivingUpIsOffered(bool fleeAvailable)
    {
        var flee = Of<ShowHideControllerAnimator>("FleeButton");
        Assert.True(flee.isShown);
        m_hud.ui.Init(fleeAvailable, 1, 1, "Rival");
        Run(0.1f);
        Assert.Equal(fleeAvailable, flee.GameObject.ActiveSelf);
        Assert.Equal(1f, Of<CanvasGroup>("FleeButton").Alpha);
        // The finish hides the button whether or not giving up was offered, although 9 of the 10
        // free seconds are still left.
        m_hud.ui.UpdateFleeTimer(1f, 10f, true);
        Assert.False(flee.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, GameplayUI.FleeCostText, true)]
    // Where giving up costs nothing (the first island), nothing promises a lost life once the free seconds are over.
    [InlineData(false, "", false)]
    public void AfterTheFreeSecondsTheBadgeTellsTheCostOnlyWhereThereIsOne(bool costsLife, string text, bool badge)
    {
        m_hud.ui.giveUpCostsLife = costsLife;
        m_hud.ui.Init(true, 1, 1, "Rival");
        // Six of the ten free seconds are left, and the badge counts them down in both cases; the
        // two part once the period is over.
        m_hud.ui.UpdateFleeTimer(4f, 10f, false);
        Assert.Equal("00:06", m_hud.ui.fleeText);
        Assert.True(Find("FleeTimer").ActiveSelf);
        m_hud.ui.UpdateFleeTimer(10f, 10f, false);
        Assert.Equal(text, m_hud.ui.fleeText);
        // Includes inactive objects, because in the case without a cost the badge is switched off
        // and its label would not be found otherwise.
        Assert.Equal(text, Find("FleeTimer").GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        Assert.Equal(badge, Find("FleeTimer").ActiveSelf);
        Assert.True(m_hud.ui.fleeShown);
    }

    [Fact]
    public void TheSkipButtonAndTheHintAreShownAndHiddenThroughTheirControllers()
    {
        var skip = Of<ShowHideControllerAnimator>("SkipButton");
        var hint = Of<ShowHideControllerAnimator>("UltimateHint");
        Assert.False(skip.GameObject.ActiveSelf);
        _ = m_hud.ui.ShowSkipButton();
        Assert.True(skip.GameObject.ActiveSelf);
        // The object becomes active at once, but the controller reports it as shown after its
        // animation has run, which takes the frames below.
        Assert.False(skip.isShown);
        Run(0.5f);
        Assert.True(skip.isShown);
        Assert.True(Of<CanvasGroup>("SkipButton").BlocksRaycasts);

        Run(0.1f);
        Assert.Equal(0f, Of<CanvasGroup>("UltimateHint").Alpha);
        m_hud.ui.ultimateHintShown = true;
        Run(0.5f);
        Assert.True(hint.isShown);
        Assert.Equal(1f, Of<CanvasGroup>("UltimateHint").Alpha);
        m_hud.ui.ultimateHintShown = false;
        Run(0.5f);
        Assert.False(hint.isShown);
        Assert.Equal(0f, Of<CanvasGroup>("UltimateHint").Alpha);
    }
}

public sealed class UltimateVisualTests
{
    /// <summary>
    /// The indicator needs all three: ultimates supported, a live battle and an unfinished fight.
    /// Within that the bar appears for a charge above 0 and the ready mark at 1, so 0.4 shows the
    /// bar alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0f, true, false, false)]
    [InlineData(true, true, false, 0.4f, true, false, true)]
    [InlineData(true, true, false, 1f, true, true, true)]
    [InlineData(false, true, false, 1f, false, false, false)] // no ultimates
    [InlineData(true, false, false, 1f, false, false, false)] // not the live battle
    [InlineData(true, true, true, 1f, false, false, false)] // the fight is over
    public void TheIndicatorShowsTheChargeOnlyInTheLiveBattle(bool supports, bool physical, bool finished, float charge, bool shown, bool ready, bool bar)
    {
        var weapon = new GameObject("Weapon").AddComponent<Game.Battle.View.VisualWeapon>();
        var visual = UltimateVisual.Create(weapon);
        visual.Apply(supports, physical, finished, charge);
        Assert.Equal(shown, visual.visualShown);
        // A hidden indicator promises nothing about its parts or percentages, so they are checked
        // for the shown cases alone.
        if (!shown) return;
        Assert.Equal(ready, visual.readyMarkShown);
        Assert.Equal(bar, visual.progressBarShown);
        Assert.Equal(charge, visual.readyPercent);
        Assert.Equal(charge, visual.barPercent);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 2)] // the bar and its dark frame
    [InlineData(1f, 3)] // and the ready mark
    public void A_weapon_that_does_not_charge_draws_nothing_over_it(float charge, int drawn)
    {
        var weapon = new GameObject("Weapon").AddComponent<Game.Battle.View.VisualWeapon>();
        var visual = UltimateVisual.Create(weapon);
        visual.Apply(true, true, false, charge);
        // Counts what would really be drawn: the search takes in inactive renderers and the filter
        // keeps those active up to the root. At a charge of 0 the indicator counts as shown in the
        // test above, yet the result here is 0.
        Assert.Equal(drawn, visual.GameObject.GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true).Count(r => r.GameObject.ActiveInHierarchy));
    }
}
