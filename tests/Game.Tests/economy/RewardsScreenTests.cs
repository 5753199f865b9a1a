/*
 * Drives the rewards screen through its steps: the box, the single rewards one by one, the list of
 * all rewards, and the close. The nested helper owns a started game and the controller; tests call
 * a show method, then alternate waiting on frames with taps, and read the controller's public
 * state after each step. Later tests launch the box and the single reward transition without the
 * screen, check the shipped animation clips, and check the sorting that feeds the plates. Nothing
 * advances unless frames are run, so a check placed straight after a show or a tap sees the state
 * before the next frame.
 */
using Analytics;
using Currencies;
using DynamicBlocks.Blocks;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;
using Game.Tests.App.Scenes;
using Game.Tests.Blocks;
using Rewards;

namespace Game.Tests.Economy;

public class RewardsScreenTests
{
    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    /// <summary>The screen on a plain root in a started game, counting its closings.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly GameWorld world = new();
        public readonly RewardsScreenController controller;
        /// <summary>
        /// Raised by the controller's close callback. Tests compare it with exactly 1, so a screen
        /// that closes twice fails as surely as one that never closes.
        /// </summary>
        public int closed;

        public Screen(bool showSingleRewards = true)
        {
            controller = RewardsScreenController.Create(new GameObject("RewardsRoot").RectTransform());
            // Set before any show call, since it decides whether the single rewards come before
            // the list or are left out.
            controller.showSingleRewards = showSingleRewards;
            controller.onClose = _ => closed++;
        }

        /// <summary>
        /// Adds each amount to one reward in turn, so two currencies give a reward with two values
        /// and later two plates.
        /// </summary>
        public Reward Reward(params (Currency currency, int count)[] amounts)
        {
            var reward = new Reward(null, s_metadata);
            foreach (var amount in amounts) reward.AddCurrency(amount);
            return reward;
        }

        /// <summary>
        /// Runs frames until the condition holds and fails with the given text after 900 frames, so
        /// a step that hangs ends as a readable failure.
        /// </summary>
        public void Until(Func<bool> done, string what) => Assert.True(world.Managers.Loop.RunUntil(done, maxFrames: 900), what);

        /// <summary>Waits for the screen to await a tap, then taps.</summary>
        public void Tap()
        {
            // A closed screen also ends the wait. Without that, a tap sent after the last step
            // would run out its 900 frames and fail.
            Until(() => controller.skipAllowed || closed > 0, "no tap was awaited");
            controller.OnSkip();
        }

        /// <summary>
        /// Null while any link is missing, for instance while the box is shown or after the list
        /// has replaced the single reward. That makes it usable as a wait condition.
        /// </summary>
        public string? SinglePlate() => controller.singleReward?.plate?.reward?.singleRewardType?.ToString();

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void The_box_opens_then_each_single_reward_waits_for_its_tap_then_the_list_and_one_more_tap_closes()
    {
        using var screen = new Screen();
        var chest = new Game.App.Managers.LazyManagers().configs.visualRewardContainers.Get("ChestRare");
        // The reward holds two currencies, so the sequence must stop at two single rewards and
        // then list two plates.
        screen.controller.ShowGacha(screen.Reward((Currency.Soft, 100), (Currency.Hard, 5)), new PreparedRewardsScreenVisualSettings(chest, false, 0));
        screen.world.Frames(2);

        var box = screen.controller.gachaBox;
        Assert.NotNull(box);
        Assert.Same(chest, box.container);
        Assert.True(screen.controller.skipAllowed);
        // The tap opens the box at once: the rewards follow well before it would have opened by itself.
        screen.Tap();
        // The animator takes up the new state only when a frame runs, so the state is read one
        // frame after the tap.
        screen.world.Frames(1);
        Assert.True(box.animator!.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        screen.Until(() => screen.SinglePlate() != null, "no single reward followed the box");
        // The box may outlive the first plate for a while, so its removal is awaited apart from
        // the plate's appearance.
        screen.Until(() => box.IsDestroyed, "the opened box stayed");
        Assert.Equal("CurrencySoft", screen.SinglePlate());

        // Nothing moves on by itself while a single reward waits for its tap.
        screen.Until(() => screen.controller.skipAllowed, "the single reward awaited no tap");
        // Runs far longer than a step needs, to show that only a tap, and no timer, moves the
        // screen past a single reward.
        screen.world.Frames(300);
        Assert.Equal("CurrencySoft", screen.SinglePlate());
        Assert.Null(screen.controller.finalRewardsList);

        screen.Tap();
        // The coins' plate stays up while the change is under way, so the wait is for the new kind
        // and not merely for a plate.
        screen.Until(() => screen.SinglePlate() == "CurrencyHard", "the next single reward did not replace the first");
        screen.Tap();
        screen.Until(() => screen.controller.finalRewardsList != null, "the list did not follow the single rewards");
        Assert.Null(screen.controller.singleReward);
        var list = screen.controller.finalRewardsList!.rewardsContainer!;
        Assert.Equal(2, list.containers.Count);

        // A tap while the plates appear shows them all; the next tap closes the screen.
        screen.Tap();
        Assert.All(list.containers, c => Assert.True(c.IsShown()));
        // The tap that completes the list must not count as the closing tap as well.
        Assert.Equal(0, screen.closed);
        screen.Tap();
        screen.world.Frames(2);
        Assert.Equal(1, screen.closed);
        Assert.False(screen.controller.isShowing);
        Assert.False(screen.controller.skipAllowed);
    }

    [Fact]
    public void Without_single_rewards_the_list_comes_at_once_and_the_back_key_after_it_closes_as_a_tap_does()
    {
        using var screen = new Screen(showSingleRewards: false);
        screen.controller.ShowReward(screen.Reward((Currency.Soft, 100)), new PreparedRewardsScreenVisualSettings(null, false, 0));
        screen.world.Frames(1);

        Assert.Null(screen.controller.gachaBox);
        Assert.Null(screen.controller.singleReward);
        Assert.Single(screen.controller.finalRewardsList!.rewardsContainer!.containers);
        // This tap only completes the list's appearance; the closing one is sent by the back key
        // below.
        screen.Tap();
        // The back key taps as well.
        screen.Until(() => screen.controller.skipAllowed, "the closing tap was not awaited");
        // The handler returns true when something took the key, which shows that the screen has
        // registered itself with the back button.
        Assert.True(Game.App.Managers.ManagersLocator.Get<Components.Inner.BackButtonController>().InvokeHandler());
        screen.world.Frames(2);
        Assert.Equal(1, screen.closed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_background_hides_the_other_canvases_once_shown_unless_it_is_switched_off(bool disableBackground)
    {
        using var screen = new Screen();
        screen.controller.ShowReward(screen.Reward((Currency.Soft, 100)), new PreparedRewardsScreenVisualSettings(null, disableBackground, 0));
        // Gives the background time to appear, because the other canvases are hidden only once it
        // is fully shown.
        screen.world.Frames(60);

        Assert.Equal(!disableBackground, screen.controller.background!.GameObject.ActiveSelf);
        var token = screen.controller.canvasesHideToken;
        // The token is held exactly while the other canvases are hidden, so a switched-off
        // background must leave it null.
        Assert.Equal(!disableBackground, token != null);
        // Three taps cover the single reward, the list's appearance and the close. The helper also
        // accepts a closed screen, so a tap that turns out to be spare does not time out.
        screen.Tap();
        screen.Tap();
        screen.Tap();
        screen.world.Frames(2);
        Assert.Equal(1, screen.closed);
        // The token must be gone after the close in both cases, or the other canvases would stay
        // hidden.
        Assert.Null(screen.controller.canvasesHideToken);
    }

    [Fact]
    public void A_reward_without_a_plate_ends_the_single_rewards_without_a_tap_and_the_list_still_shows_it()
    {
        using var screen = new Screen();
        // A single-reward set that lacks the lives plate.
        const string template = "Test/SingleRewardWithoutLives";
        // Builds the shipped single reward template and swaps its plates set for one without
        // lives, so the coins find a plate and the lives do not.
        Templates.Register(template, parent =>
        {
            var transition = Templates.Instantiate<SingleRewardTransition>(RewardsScreenTemplates.SingleReward, parent);
            var plates = RewardPlatesSet.Load(RewardPlatesSet.SingleRewardPath).plates.Where(p => p.rewardType != RewardType.Lives);
            transition.rewardPlatesSet = new RewardPlatesSet(plates);
            return transition.GameObject;
        });
        // The controller looks the template up by this name, so it has to be changed before the
        // show call.
        screen.controller.m_singleRewardTemplate = template;
        var reward = screen.Reward((Currency.Soft, 100));
        reward.AddLives(2);

        screen.controller.ShowReward(reward, new PreparedRewardsScreenVisualSettings(null, false, 0));
        screen.Until(() => screen.SinglePlate() == "CurrencySoft", "the coins came first");
        screen.Tap();

        // Only the coins were tapped away. The list can follow only if the lives step ended by
        // itself.
        screen.Until(() => screen.controller.finalRewardsList != null, "the lives waited for a tap though nothing showed them");
        Assert.Null(screen.controller.singleReward);
        // The list uses its own plates set, which still has lives, so both values appear there.
        Assert.Equal(2, screen.controller.finalRewardsList!.rewardsContainer!.containers.Count);
        Templates.Unregister(template);
    }

    [Fact]
    public void A_step_that_fails_still_closes_the_screen()
    {
        using var screen = new Screen();
        // No template is registered under this name, so the first single reward step fails while
        // it is being created.
        screen.controller.m_singleRewardTemplate = "RewardsScreen/NoSuchTemplate";

        screen.controller.ShowReward(screen.Reward((Currency.Soft, 100)), new PreparedRewardsScreenVisualSettings(null, true, 0));
        screen.world.Frames(2);

        // The failure must still reach the close callback, once; otherwise whoever waits for the
        // screen would wait for ever.
        Assert.Equal(1, screen.closed);
        Assert.False(screen.controller.isShowing);
    }

    [Fact]
    public void A_second_launch_while_one_runs_completes_at_once_and_the_first_waits_for_its_clip_event()
    {
        using var screen = new Screen();
        // The templates are registered by hand because this test instantiates them directly and
        // never shows the screen.
        RewardsScreenTemplates.Register();
        var root = new GameObject("Place").RectTransform();

        var box = Templates.Instantiate<PreparedGachaBox>(RewardsScreenTemplates.GachaBox, root.Transform);
        // The animator stays off until the launch, so the opening clip cannot run, or raise its
        // events, before there is a task to complete.
        Assert.False(box.animator!.Enabled);
        var opening = box.Launch(null);
        Assert.True(box.animator.Enabled);
        // The second call gets a finished task of its own and leaves the first one pending, so
        // only the first caller waits for the clip.
        Assert.True(box.Launch(null).IsCompleted);
        Assert.False(opening.IsCompleted);
        // Called here in place of the clip's event, since no frames are run in this test.
        box.OnFinished();
        Assert.True(opening.IsCompleted);

        var transition = Templates.Instantiate<SingleRewardTransition>(RewardsScreenTemplates.SingleReward, root.Transform);
        var settings = new RewardPlateSettings(screen.Reward((Currency.Soft, 100)), 0, 0);
        var first = transition.Launch(settings);
        Assert.NotNull(transition.plate);
        Assert.True(transition.Launch(settings).IsCompleted);
        // Finishing while the launch still waits also completes at once, and it must not complete
        // that launch.
        Assert.True(transition.Finish().IsCompleted);
        Assert.False(first.IsCompleted);
        transition.OnRewardShown();
        Assert.True(first.IsCompleted);
    }

    [Fact]
    public void The_screen_clips_and_machines_are_shipped_and_name_only_known_states_and_parameters()
    {
        foreach (var name in new[] { RewardsScreenTemplates.GachaBoxController, RewardsScreenTemplates.SingleRewardController, RewardsScreenTemplates.BackgroundController, RewardsScreenTemplates.SkipCaptionController })
        {
            var controller = AnimationLibrary.GetController(name);
            Assert.NotNull(controller);
            // A state without a clip would play nothing and raise no events.
            Assert.All(controller.States, s => Assert.NotNull(s.Clip));
        }
        // The steps wait on these calls; a clip that lost one would hang the screen.
        string[] Events(string clip) => AnimationLibrary.GetClip(clip)!.Events.Select(e => e.FunctionName).ToArray();
        // The sequences are compared in order: the box reports that it has finished before it
        // reports that it may be destroyed.
        Assert.Equal(new[] { nameof(PreparedGachaBox.OnFinished), nameof(PreparedGachaBox.OnPreparedToDestroy) }, Events("Rewards/GachaBoxOpen"));
        Assert.Equal(new[] { nameof(SingleRewardTransition.OnRewardShown) }, Events("Rewards/SingleRewardShow"));
        // Replacing a reward needs one event more than showing the first: the clip tells when the
        // next plate may be put in, then that it is shown.
        Assert.Equal(new[] { nameof(SingleRewardTransition.OnNextRewardPreparedToShow), nameof(SingleRewardTransition.OnRewardShown) }, Events("Rewards/SingleRewardNext"));
        Assert.Equal(new[] { nameof(SingleRewardTransition.OnFinished) }, Events("Rewards/SingleRewardHide"));
    }

    [Fact]
    public void Blocks_sort_strongest_first_at_their_kind_and_the_box_badges_mark_the_first_of_the_run()
    {
        using var world = new BlocksWorld();
        // Links each reward to its built block. The currency reward has no entry, so the lookup
        // passed to the sort returns null for it.
        var blocks = new Dictionary<Reward, DynamicBlock>();
        Reward Block(int tier, int level)
        {
            var reward = new Reward(null, s_metadata);
            var stored = StoredBlockTests.TwoPartBlock(level: level, continuousTier: tier);
            reward.AddBlock(stored);
            blocks[reward] = new DynamicBlock(stored, world.managers);
            return reward;
        }
        var hard = new Reward(null, s_metadata);
        hard.AddCurrency(Currency.Hard, 5);
        // The three blocks tell tier from level: the strong one wins by tier 4 although its level
        // is 0, and the middle one beats the weak one only by level 2 against 0.
        var weak = Block(tier: 1, level: 0);
        var strong = Block(tier: 4, level: 0);
        var middle = Block(tier: 1, level: 2);
        var rewards = new List<Reward> { weak, hard, strong, middle };

        RewardsPresentation.SortRewardsAndBlocks(rewards, r => blocks.GetValueOrDefault(r));
        var plates = RewardsPresentation.RewardsToPlateSettings(rewards, starBadgesCount: 2).ToList();

        // Drops the currency, so the check covers only the order of the blocks among themselves
        // and not where the currency stands.
        var order = plates.Select(p => blocks.ContainsKey(p.reward) ? p.reward : null).Where(r => r != null).ToList();
        Assert.Equal(new[] { strong, middle, weak }, order);
        var ofHard = plates.Single(p => p.reward == hard);
        // The index counts within one reward type, so the currency has 0 wherever it stands
        // between or beside the blocks.
        Assert.Equal(0, ofHard.rewardWithCurrentTypeIndex);
        Assert.Equal(new[] { 0, 1, 2 }, plates.Where(p => p.reward != hard).Select(p => p.rewardWithCurrentTypeIndex));
        // A badge goes to plates whose index is below the count. With a count of 2, indexes 0 and
        // 1 pass and index 2 does not, which gives two badges.
        Assert.Equal(2, plates.Count(p => blocks.ContainsKey(p.reward) && p.rewardWithCurrentTypeIndex < p.starBadgesCount));
    }
}
