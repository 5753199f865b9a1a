/*
 * Tests small display components: rarity stars, the tier icon, timed warnings, paper plates,
 * reward counters and the new-blocks badge. Each test builds bare objects through Make, wires the
 * component's fields by hand, and then drives it by a call, a property, an event or a number of
 * frames. Objects from Make are tracked and destroyed in Dispose before the game loop goes. The
 * template registry and the event manager are reached statically, so they are not tied to one
 * test's loop or objects.
 */
using Components;
using DynamicBlocks;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Gameplay.Blueprints;
using UIComponents;

namespace Game.Tests.UI.Counters;

public sealed class PlateMarkersTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame, so 60 frames make one second in the timing checks below.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameLoop m_loop = new();
    private readonly List<GameObject> m_objects = new();

    public void Dispose()
    {
        // The objects go first, while the loop they ran under still exists.
        foreach (var o in m_objects) GameObject.DestroyImmediate(o);
        m_loop.Dispose();
    }

    /// <summary>
    /// Tracks children as well as roots, so Dispose also reaches a child that a test has moved or
    /// detached.
    /// </summary>
    private GameObject Make(string name, Transform? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        m_objects.Add(o);
        return o;
    }

    private RarityStars Stars()
    {
        var row = Make("Stars");
        row.AddComponent<RectTransform>();
        var stars = row.AddComponent<RarityStars>();
        stars.stars = Enumerable.Range(0, 5).Select(i => Make("Star" + i, row.Transform)).ToArray();
        return stars;
    }

    /// <summary>
    /// The rows fit the tier modulo 5 plus one: tier 7 gives 2 + 1 = 3 stars, and tier 10 starts
    /// over at one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(7, 3)]
    [InlineData(10, 1)]
    public void A_tier_shows_one_star_more_than_its_star_index(int continuousTier, int shown)
    {
        var stars = Stars();
        // Tier 7 first lights three stars, so a lower tier has to switch some off and not merely
        // light its own.
        stars.SetStar(new Tier(7));
        stars.SetStar(new Tier(continuousTier));
        Assert.Equal(shown, stars.stars.Count(s => s.ActiveSelf));
        // A count alone would accept gaps; the lit stars must be the leading ones in the row.
        Assert.All(stars.stars.Take(shown), s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void A_tier_icon_redraws_only_for_another_tier_unless_given_its_material()
    {
        var icon = Make("Tier").AddComponent<TierIcon>();
        icon.stars = Stars();
        Assert.Null(icon.material);
        var material = new CastlePartMaterial("stone");
        icon.Init(new Tier(7), material);
        // Same tier and no material, so nothing is redrawn and the material from the first call is
        // kept. Passing a material forces a redraw even though the tier is unchanged.
        icon.Init(new Tier(7));
        Assert.Equal(1, icon.redraws);
        Assert.Same(material, icon.material);
        icon.Init(new Tier(7), material);
        Assert.Equal(2, icon.redraws);
        Assert.Equal(3, icon.stars.stars.Count(s => s.ActiveSelf));
    }

    /// <summary>
    /// Stands in for a real animation: it logs each call in order, and its async versions finish at
    /// once, so only the warning's own timing is measured.
    /// </summary>
    private sealed class RecordingShowHide : AShowHideController
    {
        public readonly List<string> calls = new();
        public override Task ShowAsync() { calls.Add("show"); return Task.CompletedTask; }
        public override Task HideAsync() { calls.Add("hide"); return Task.CompletedTask; }
        public override void Show() => calls.Add("show");
        public override void ShowNow() => calls.Add("showNow");
        public override void Hide() => calls.Add("hide");
        public override void HideNow() => calls.Add("hideNow");
    }

    [Fact]
    public void A_second_warning_restarts_the_cycle_and_hides_once_a_full_duration_later()
    {
        var o = Make("Warning");
        var warning = o.AddComponent<Warning>();
        var controller = o.AddComponent<RecordingShowHide>();
        warning.showHideController = controller;
        warning.message = Make("Text").AddComponent<TextLabel>();
        warning.showDuration = 1;

        // With a duration of 1 s, the second message comes at 0.75 s. After 45 more frames the
        // first message is 1.5 s old but the second only 0.75 s, so no hide may have happened.
        // Another 20 frames bring the second to about 1.08 s, and the hide follows.
        warning.Show("Not enough coins");
        m_loop.RunFrames(45, Frame);
        warning.Show("Not enough runes");
        Assert.Equal("Not enough runes", warning.message.Text);
        m_loop.RunFrames(45, Frame);
        // Each Show first hides at once and then shows, which restarts the appearance for the new
        // text.
        Assert.Equal(["hideNow", "show", "hideNow", "show"], controller.calls);
        m_loop.RunFrames(20, Frame);
        Assert.Equal(["hideNow", "show", "hideNow", "show", "hide"], controller.calls);
        // The extra 1.5 s would expose a leftover timer from the first message as a second hide.
        m_loop.RunFrames(90, Frame);
        Assert.Equal(5, controller.calls.Count);
    }

    [Fact]
    public void A_paper_plate_style_hides_disabled_parts_without_touching_them()
    {
        var o = Make("Plate");
        var stylizer = o.AddComponent<PaperPlateStylizer>();
        var paper = Make("Paper", o.Transform).AddComponent<Image>();
        var paperGradient = paper.GameObject.AddComponent<GradientEffect>();
        var frame = Make("Frame", o.Transform).AddComponent<Image>();
        // Blue marks the frame as untouched. The style below gives it red without enabling it, so
        // the part must be switched off and stay blue.
        frame.Color = Engine.Rendering.Color.Blue;
        stylizer.SetParts(null, null, paper, paperGradient, frame, null);

        var style = new PaperPlateStyle();
        style.paperBackground.enabled = true;
        style.paperBackground.color = Engine.Rendering.Color.Yellow;
        style.paperBackground.gradient = new PaperPlateStyle.GradientSettings
        {
            enabled = true,
            type = GradientDirection.Horizontal,
            gradient = new Engine.Effects.Gradient(Engine.Rendering.Color.White, Engine.Rendering.Color.Gray),
        };
        style.frame.color = Engine.Rendering.Color.Red;
        // Assigning the style applies it at once; no frame is run before the checks.
        stylizer.style = style;

        Assert.True(paper.GameObject.ActiveSelf);
        Assert.Equal(Engine.Rendering.Color.Yellow, paper.Color);
        Assert.True(paperGradient.Enabled);
        Assert.Equal(GradientDirection.Horizontal, paperGradient.Direction);
        Assert.Equal(Engine.Rendering.Color.Gray, paperGradient.To);
        Assert.Same(style.paperBackground.gradient.gradient, paperGradient.Gradient);
        Assert.False(frame.GameObject.ActiveSelf);
        Assert.Equal(Engine.Rendering.Color.Blue, frame.Color);
    }

    [Fact]
    public void A_reward_gets_one_counter_per_part_that_has_an_amount_and_a_template()
    {
        const string template = "Tests/RewardCounter";
        // The registry is static and can already hold the name, so the template is registered only
        // if it is absent.
        if (!Templates.Exists(template))
            Templates.Register(template, parent =>
            {
                var o = new GameObject("Counter", parent);
                var text = new GameObject("Text", o.Transform).AddComponent<TextLabel>();
                var counter = o.AddComponent<ResourcePlateCounter>();
                counter.unlimitedValueText = text;
                return o;
            });
        var row = Make("Reward");
        var counters = row.AddComponent<RewardPlateCounters>();
        // The soft currency is listed twice, first without a template, to show that such an entry
        // does not block the usable one behind it.
        counters.countersSet = new ResourcePlateCountersSet { m_counters = [new(Rewards.RewardType.CurrencySoft, null), new(Rewards.RewardType.CurrencySoft, template), new(Rewards.RewardType.CurrencyXp, template)] };

        // Only the soft currency yields a counter here: the hard one has no entry in the set and
        // the XP amount is zero.
        counters.SetReward([(Rewards.RewardType.CurrencySoft, 250), (Rewards.RewardType.CurrencyHard, 5), (Rewards.RewardType.CurrencyXp, 0)]);
        // The second reward replaces the first, and its counters follow the order of the reward,
        // not of the set. The frame afterwards lets the old counters go before the children are
        // read.
        counters.SetReward([(Rewards.RewardType.CurrencyXp, 40), (Rewards.RewardType.CurrencySoft, 3)]);
        m_loop.RunFrames(1, Frame);
        var texts = row.Transform.Children.Select(c => c.GameObject.GetComponent<ResourcePlateCounter>()!.unlimitedValueText!.Text).ToArray();
        Assert.Equal(["+40", "+3"], texts);

        counters.Clear();
        m_loop.RunFrames(1, Frame);
        Assert.Empty(row.Transform.Children);
    }

    [Fact]
    public void A_new_blocks_badge_follows_the_blocks_only_while_enabled()
    {
        bool unseen = true;
        var o = Make("Workshop");
        // Kept inactive while the mark and the callback are assigned, because the badge reads them
        // as soon as it is enabled.
        o.SetActive(false);
        var badge = o.AddComponent<NewBlocksBadge>();
        badge.mark = Make("Mark");
        badge.hasUnshownBlocks = () => unseen;
        o.SetActive(true);
        Assert.True(badge.mark.ActiveSelf);

        unseen = false;
        // Changing the flag alone tells the badge nothing; the event makes it ask the callback
        // again.
        VEventManager.EventManager.Instance.Raise(new DynamicBlocks.Events.NewPlayerBlocksShown());
        Assert.False(badge.mark.ActiveSelf);

        // Were the disabled badge still listening, this event would light the mark, since the
        // callback now answers true.
        o.SetActive(false);
        unseen = true;
        VEventManager.EventManager.Instance.Raise(new DynamicBlocks.Events.NewPlayerBlocksShown());
        Assert.False(badge.mark.ActiveSelf);
    }
}
