using Engine.Objects;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle.Hud;

public sealed class GameplayUITests
{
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
        ui.UpdateFleeTimer(10.5f, 30f, false);
        Assert.Equal("00:19", ui.fleeText);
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
        ui.UpdateFleeTimer(0f, 0f, false);
        Assert.True(ui.fleeTimerIsFixed);
        Assert.Equal(GameplayUI.FleeCostText, ui.fleeText);
    }

    [Fact]
    public void TheWarningPlaysOnceASecondBeforeTheWarningPeriodAndTheTimerHidesOnceAtTheFinish()
    {
        var ui = new GameplayUI(timerWarningDuration: 10f);
        var plate = new GameObject("Timer");
        var text = new GameObject("Text", plate.Transform).AddComponent<Engine.UI.TextLabel>();
        ui.Bind(null, null, text, null, null, null, null, null);
        ui.UpdateTimer(11.01f, false);
        Assert.False(ui.timerWarningActivated);
        ui.UpdateTimer(11f, false);
        Assert.True(ui.timerWarningActivated);
        Assert.False(ui.timerHidden);
        ui.UpdateTimer(5f, true);
        Assert.True(ui.timerHidden);
        Assert.False(plate.ActiveSelf); // no empty frame is left at the top
        ui.UpdateTimer(4.2f, true);
        Assert.Equal("00:04", ui.timerText); // still set after the finish
    }

    [Fact]
    public async Task TheSkipButtonCompletesThePendingRunAndANewShowCompletesAnOldOne()
    {
        var ui = new GameplayUI();
        ui.OnSkipButton(); // nothing pending: nothing happens
        var first = ui.ShowSkipButton();
        var second = ui.ShowSkipButton();
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(second.IsCompleted);
        ui.OnSkipButton();
        await second.WaitAsync(TimeSpan.FromSeconds(5));
    }

    private static GameplayHealthBar Bar(bool reversed)
    {
        var bar = new GameObject("Bar").AddComponent<GameplayHealthBar>();
        var container = new GameObject("Icons", bar.Transform);
        bar.Configure(parent => new GameObject("Icon", parent).AddComponent<GameplayHealthIcon>(), container.Transform, reversed, null);
        return bar;
    }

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
        ui.Bind(player, null, null, null, null, null, null, null);
        ui.Init(false, 3.7f, 2f, "");
        var created = player.Transform.Children[0].Children.Select(c => c.GameObject.GetComponent<GameplayHealthIcon>()!).ToList();
        ui.UpdateHealth(health, 2f);
        Assert.Equal(expected, string.Concat(created.Select(i => i.isDestroyed ? 'x' : '-')));
        Assert.All(created, i => Assert.Equal(i.isDestroyed ? i.destroyedIconAlpha : 1f, i.alpha));
        ui.UpdateHealth(3f, 2f);
        Assert.All(created, i => Assert.False(i.crossed));
    }

    [Fact]
    public void InitialisingABarAgainReplacesItsIcons()
    {
        var bar = Bar(false);
        bar.Init(3, "");
        var old = bar.icons.ToList();
        bar.Init(2, "");
        Assert.Equal(2, bar.icons.Count);
        Assert.DoesNotContain(bar.icons, old.Contains);
    }
}

public sealed class UltimateVisualTests
{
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
        if (!shown) return;
        Assert.Equal(ready, visual.readyMarkShown);
        Assert.Equal(bar, visual.progressBarShown);
        Assert.Equal(charge, visual.readyPercent);
    }
}
