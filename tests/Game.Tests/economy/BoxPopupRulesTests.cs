/*
 * Pins down the rules behind the box popup and the crown hunt bar, which are worked out from plain
 * values without building any UI. One group covers which popup parts show for a box state, whether
 * one video opens a box or only shortens its timer, and what the video button does when videos run
 * out. The other covers the numbers the crown bar counts through when progress passes its target.
 * The cases share no state.
 */
using Boxes;
using Missions;
using VLocalizationSystem;

namespace Game.Tests.Economy;

public sealed class BoxPopupRulesTests
{
    /// <summary>
    /// NotShown and NotLaunched are treated alike: with no other box launched they offer unlock
    /// alone, and with one launched they offer open now and the warning instead.
    /// </summary>
    [Theory]
    // real state, another box launched: speed-up, open now, unlock, warning, countdown
    [InlineData(State.NotShown, true, false, true, false, true, false)]
    [InlineData(State.NotLaunched, true, false, true, false, true, false)]
    [InlineData(State.NotLaunched, false, false, false, true, false, false)]
    [InlineData(State.NotShown, false, false, false, true, false, false)]
    [InlineData(State.Launched, true, true, true, false, false, true)]
    [InlineData(State.Finished, false, false, true, false, false, false)]
    [InlineData(State.Claimed, false, false, false, false, false, false)]
    public void The_popup_shows_its_parts_by_the_box_state(State real, bool another, bool speedup, bool openNow, bool unlock, bool warning, bool countdown) =>
        Assert.Equal(new BoxPopupFlags(speedup, openNow, unlock, warning, countdown), BoxPopupRules.Flags(real, another));

    /// <summary>
    /// A launched box where only the time left varies; the remaining members return fixed values,
    /// so VideoOpens can be tried without a clock or a storage.
    /// </summary>
    private sealed class Running(float left) : IBox
    {
        public string rewardId => "";
        public string nameId => "";
        public Rewards.VisualRewardContainer? rewardContainerTemplate => null;
        public (State shown, State real) state => (State.Launched, State.Launched);
        public (int shown, int real) starBadges => (0, 0);
        public float secondsDuration => 3600f;
        public float secondsUntilFinish => left;
        public Rewards.Price skipTimerPrice => new();
        public void MarkChangesShown() { }
        public bool Launch() => false;
        public bool Speedup(float removedSeconds) => false;
        public Task<bool> Skip() => Task.FromResult(false);
        public Task<bool> Open() => Task.FromResult(false);
    }

    /// <summary>
    /// The limit is inclusive: with a 1800 s skip, exactly 1800 s left opens the box, while 1801 s
    /// left only speeds it up.
    /// </summary>
    [Theory]
    [InlineData(25 * 60, "quick_fight_box_open", "BOX_POPUP_BUTTON_AD_OPEN")]
    [InlineData(30 * 60, "quick_fight_box_open", "BOX_POPUP_BUTTON_AD_OPEN")]
    [InlineData(30 * 60 + 1, "quick_fight_box_skip_timer", "BOX_POPUP_BUTTON_AD_SPEEDUP")]
    public void One_video_that_finishes_the_box_opens_it_and_says_so(float secondsLeft, string placement, string captionKey)
    {
        const float skipAd = 30 * 60;
        bool opens = BoxPopupRules.VideoOpens(new Running(secondsLeft), skipAd);
        Assert.Equal(placement, BoxPopupRules.Placement(opens));
        string caption = BoxPopupRules.VideoCaption(opens, skipAd);
        // The expected text comes from the same localization, so rewording a caption does not
        // break the test. Only the speed-up caption takes an argument, the skipped time of 1800 s
        // written as 30m.
        string expected = opens ? Localization.GetText(new LocalizationKey(captionKey))
            : string.Format(Localization.GetText(new LocalizationKey(captionKey)), "30m");
        Assert.Equal(expected, caption);
    }

    /// <summary>
    /// A video available earlier is enough to keep the button shown, but only one available now
    /// makes it active. A button that is not wanted stays hidden in either case.
    /// </summary>
    [Theory]
    // wanted, available now, available earlier: shown, active
    [InlineData(true, false, false, false, false)]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, false, true, true, false)]
    [InlineData(false, true, true, false, false)]
    public void A_video_button_that_had_a_video_stays_greyed_when_it_runs_out(bool wanted, bool available, bool earlier, bool shown, bool active) =>
        Assert.Equal((shown, active), BoxPopupRules.VideoButton(wanted, available, earlier));

    [Fact]
    public void Three_kings_at_nine_of_ten_count_up_to_twelve_and_settle_on_ten()
    {
        // Progress is the value over the target, 9 / 10 = 0.9 and 12 / 10 = 1.2, and the final
        // share is not capped at 1.
        var bar = CrownHuntBarValues.From(new CrownHuntStatus(12, 9, 10, 9, 10, false, true));
        Assert.Equal((0.9f, 1.2f, 9, 12, 10), (bar.initialProgress, bar.finalProgress, bar.initialValue, bar.finalValue, bar.target));
        Assert.True(bar.overflows);
        Assert.Equal((0.9f, 9), bar.CountUp(0f));
        Assert.Equal(12, bar.CountUp(1f).value);
        // The overflow colour starts strictly above the target, so 10 of 10 does not have it.
        Assert.True(bar.IsOverflowColour(12));
        Assert.False(bar.IsOverflowColour(10));
        Assert.Equal(12, bar.CountDown(0f));
        Assert.Equal(10, bar.CountDown(1f));
        // Only the number settles back on the target; the progress stays at 1.2.
        Assert.Equal((1.2f, 10), bar.end);
    }

    [Fact]
    public void A_shown_progress_past_the_target_starts_the_count_from_the_target()
    {
        // Seen 12 of 10 earlier (not yet claimed), 2 more kings since.
        var bar = CrownHuntBarValues.From(new CrownHuntStatus(14, 12, 10, 10, 10, false, true));
        // The 12 already shown is cut to the target of 10, and the gain of 14 - 12 = 2 is counted
        // on from there, ending at 12 rather than 14.
        Assert.Equal((10, 12), (bar.initialValue, bar.finalValue));
        // A target of 0 has no usable share to divide out, so the final progress is expected to be
        // a full bar.
        var unstarted = CrownHuntBarValues.From(new CrownHuntStatus(0, 0, 0, 0, 0, false, false));
        Assert.Equal(1f, unstarted.finalProgress);
    }
}
