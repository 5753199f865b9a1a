/*
 * Drives the castle picker, the battle's opening and the result screen in a desktop loop, checking
 * what they show and what they do to the profile. The tests create a loop on a scene, wait with
 * RunUntil for the controller to be ready, then call its methods and count frames where timing
 * matters. LazyManagers instances made in the tests work on the same profile and services as the
 * running scenes, so balances and castles changed through them reach the screens. RecordingRewards
 * stands between the result screen and the real rewards, and RoadIslands builds small islands for
 * the map cases.
 */
using Gameplay.Blueprints;
using VLocalizationSystem;
using Engine.Scenes;
using Game.Battle.Modes;
using Game.Battle.Picker;
using Game.Battle.Result;

namespace Game.Desktop.Tests.Showcases;

public sealed class RoadScreensTests
{
    [Fact]
    public void The_picker_opens_a_quick_fight_and_attack_starts_the_battle()
    {
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        // Stops at the first poll that finds an opponent. The frame counts below start from that
        // moment, so no frames may be run in between.
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        // The castles' pictures come one a frame after the plates, the player's first.
        IBlueprintCastle? Pictured(CastlePlate plate) => (IBlueprintCastle?)plate.castleImage!.blueprint;
        Assert.Equal((null, null), (Pictured(picker!.playerPlate), Pictured(picker.opponentPlate)));
        loop.RunFrames(1);
        // After one frame the player's picture is in place and the opponent's still missing.
        Assert.Equal((picker.playerPlate.castle, null), (Pictured(picker.playerPlate), Pictured(picker.opponentPlate)));
        loop.RunFrames(1);
        Assert.Equal((picker.playerPlate.castle, picker.opponentPlate.castle), (Pictured(picker.playerPlate), Pictured(picker.opponentPlate)));
        // Without this, the comparison above could pass with null on both sides for the opponent.
        Assert.NotNull(picker.opponentPlate.castle);
        Assert.Equal(Game.Battle.GameMode.QuickFight, picker!.gameMode);
        Assert.True(picker.attackInteractable);
        Assert.True(picker.skipShown);
        Assert.Equal((true, false), (picker.quickFightBackgroundShown, picker.mapBackgroundShown));
        // The two modes exclude each other: the quick fight's background and HUD request are on,
        // the map's are off.
        Assert.Equal((true, false), (picker.quickFightShowHud.Enabled, picker.mapShowHud.Enabled));
        // Registered with the canvas manager, the picker draws under its popups and hides while the battle is open.
        Assert.Contains(Game.App.Managers.ManagersLocator.Get<Canvases.CanvasManager>().availableCanvases, h => h.canvas.GameObject == picker.GameObject);
        picker.OnAttack();
        BattleScene? battle = null;
        Assert.True(loop.RunUntil(() => (battle = LoadedScenes.Find<BattleScene>()) != null, 3000),
            "scenes: " + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)));
        // The scene's making, the battle's set-up and the castles' first drawing each have a frame of their own.
        Assert.Equal((false, false), (battle!.controller.isInitialized, battle.camera.Enabled));
        loop.RunFrames(1);
        // One frame on, the battle is set up but its camera stays off, so nothing is drawn by it
        // yet.
        Assert.Equal((true, false), (battle.controller.isInitialized, battle.camera.Enabled));
        loop.RunFrames(1);
        // The second frame turns the camera on.
        Assert.Equal((true, true), (battle.controller.isInitialized, battle.camera.Enabled));
    }

    [Fact]
    public void Opened_alone_the_picker_lends_a_fresh_profile_a_castle_and_opened_by_the_game_it_lends_none()
    {
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        var managers = new Game.App.Managers.LazyManagers();
        // The fresh profile has been given a castle because the scene was the loop's starting
        // scene.
        Assert.True(managers.profile.castle.hasSingleEditableCastle);

        // The game opens the picker for a player without a castle: it stays without one, and Attack will say so.
        managers.profile.castle.singleEditableCastle = new Gameplay.Blueprints.Castles.SerializableCastleData();
        // Opening through the picker's own entry method, and not as the loop's first scene, is
        // what must keep it from lending a castle.
        CastlePickerSceneController.OpenQuickFights(Analytics.GameModeOpened.Reason.ButtonPressed);
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        // The extra frames would let a castle lent late show up before the check.
        loop.RunFrames(30);
        Assert.False(managers.profile.castle.hasSingleEditableCastle);
    }

    /// <summary>
    /// The picker's HUD request shows the balances in the game's top HUD, and a skip the coins do not
    /// cover says so in the not-enough popup, over which the coin balance stays in sight.
    /// </summary>
    [Fact]
    public void The_picker_shows_the_coins_and_a_skip_they_do_not_cover_says_so()
    {
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        Hud.Hud? hud = null;
        // The pattern asks for a loaded HUD view whose own object is active, so a HUD that exists
        // but is switched off keeps the wait going.
        bool found = loop.RunUntil(() => (hud = Hud.TopHudScene.Find()?.view) is { GameObject.ActiveSelf: true }, 600);
        Assert.True(found, "the top HUD's scene did not load");
        var coins = hud!.currencies!.plates.Single(p => p.currency == Currencies.Currency.Soft);
        // The plate has to be active and close to full scale, so the wait covers its growing into
        // view.
        Assert.True(loop.RunUntil(() => coins.GameObject.ActiveInHierarchy && coins.Transform.LocalScale.X > 0.99f, 200), "the coin plate did not show");
        var managers = new Game.App.Managers.LazyManagers();
        Assert.True(managers.hud.IsCurrencyShown(Currencies.Currency.Soft));
        // Short of the skip's price by one coin, whatever the tests before left.
        int price = managers.gameModes.quickFight.opponentSelector.skipPrice[Currencies.Currency.Soft];
        int balance = managers.currencies.GetCurrency(Currencies.Currency.Soft);
        var metadata = new Analytics.SpentMetadata(Analytics.CurrencySpentReason.Debug, null, null);
        // With a price of 50 and a balance of 120 this spends 71 and leaves 49. A balance already
        // below the price is left alone.
        if (balance >= price) Assert.True(managers.currencies.TrySpendCurrency(Currencies.Currency.Soft, balance - price + 1, metadata));
        // No runes either, so nothing converts: the popup can only say what is lacking.
        Assert.True(managers.currencies.TrySpendCurrency(Currencies.Currency.Hard, managers.currencies.GetCurrency(Currencies.Currency.Hard), metadata));
        // Read again after the spending, as the value to which the final check compares.
        balance = managers.currencies.GetCurrency(Currencies.Currency.Soft);
        var opponent = picker!.opponent;

        // The task is kept and not awaited, because the popup and the end of the skip need frames
        // that this test itself has to run.
        var skip = picker.TrySkipQuickFightOpponent();
        Popups.TextPopup? popup = null;
        Assert.True(loop.RunUntil(() => (popup = LoadedScenes.Find<Popups.TextPopup>()) != null, 200), "no popup said the coins are lacking");
        // Runs on with the popup open, so a coin plate that hides with a delay would be caught.
        loop.RunFrames(60);
        Assert.True(coins.GameObject.ActiveInHierarchy && managers.hud.IsCurrencyShown(Currencies.Currency.Soft), "the coins went out of sight under the popup");
        // Closing the popup is what lets the pending skip complete.
        managers.popups.CloseAllOpenedPopups();
        Assert.True(loop.RunUntil(() => skip.IsCompleted, 300));
        // The refused skip must change nothing: the same opponent object stays and the coins stay
        // as counted.
        Assert.Same(opponent, picker.opponent);
        Assert.Equal(balance, managers.currencies.GetCurrency(Currencies.Currency.Soft));
    }

    [Fact]
    public void A_free_give_up_on_the_map_returns_to_the_picker_in_map_mode()
    {
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        var managers = new Game.App.Managers.LazyManagers();
        // The castle id comes from the loaded config, so the opponent refers to a castle that
        // exists there.
        var config = new Game.App.Config.Opponents { id = "map-opponent", name = "Baron", castleId = managers.configs.config.presavedCastles[0].id };
        var opponent = RoadIslands.Make(managers, [config]).opponents[0];

        // The controller is created directly and closed with a free give-up, so the return to the
        // picker is tested without fighting a battle.
        new MapCoreController(managers, managers.gameModes.services, picker!.playerBlueprint, opponent).CloseGameplay(Game.Battle.FinishReason.GiveUpFree);

        // Waits for this very opponent. The picker from the start already has one, so a mere null
        // check would pass at once.
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent == opponent, 3000));
        Assert.Equal(Game.Battle.GameMode.Map, picker!.gameMode);
        Assert.False(picker.skipShown);
        Assert.Equal((false, true), (picker.quickFightBackgroundShown, picker.mapBackgroundShown));
        // The reverse of the quick fight: the map's HUD request is on and the quick fight's is
        // off.
        Assert.Equal((false, true), (picker.quickFightShowHud.Enabled, picker.mapShowHud.Enabled));
    }

    [Fact]
    public void The_picker_reports_both_castles_once_and_a_workshop_return_refreshes_without_reporting_again()
    {
        var shown = new List<Analytics.CastleCastleShown>();
        var opponentShown = new List<Analytics.CastleOpponentShown>();
        // The delegates are held in variables so that the same ones are added and later removed.
        VEventManager.EventManager.EventDelegate<Analytics.CastleCastleShown> onShown = shown.Add;
        VEventManager.EventManager.EventDelegate<Analytics.CastleOpponentShown> onOpponent = opponentShown.Add;
        var events = VEventManager.EventManager.Instance;
        // Listening starts before the loop is created, so a report sent while the scene opens is
        // not missed.
        events.AddListener(onShown);
        events.AddListener(onOpponent);
        try
        {
            using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
            CastlePickerSceneController? picker = null;
            Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
            // Single fails on no report as well as on two, which is the "once" of the test's name.
            var e = Assert.Single(shown);
            var player = picker!.playerBlueprint!;
            var opponent = picker.opponent!.castle!;
            // The reported health is the number of king units in the blueprint, counted here
            // independently for both sides.
            Assert.Equal(player.GetUnitsCount(Gameplay.Blueprints.UnitType.King), e.health);
            Assert.Equal(opponent.GetUnitsCount(Gameplay.Blueprints.UnitType.King), e.opponentHealth);
            Assert.True(e.damage > 0 && e.opponentDamage > 0);
            Assert.Equal((false, Game.Battle.GameMode.QuickFight), (e.rolled, e.gameMode));
            var o = Assert.Single(opponentShown);
            // The opponent's own event has to carry the same figures as the combined one.
            Assert.Equal((e.opponentHealth, e.opponentDamage), (o.opponentHealth, o.opponentDamage));
            // The caption must contain a currency sprite, and its format placeholder must have
            // been replaced.
            Assert.Contains("<sprite name=", picker.skipCaption);
            Assert.DoesNotContain("{0}", picker.skipCaption);

            // Called a second time after the first report, this must refresh the picker while both
            // lists keep their single entry.
            picker.OnOwnCastleButton();
            Assert.Single(shown);
            Assert.Single(opponentShown);
            Assert.True(picker.attackInteractable);
        }
        finally
        {
            // The event manager is a shared instance, so listeners left on it would go on
            // collecting in later tests.
            events.RemoveListener(onShown);
            events.RemoveListener(onOpponent);
        }
    }

    [Fact]
    public void A_win_plate_holds_its_bar_until_its_appearance_ends_then_lights_the_point_reached()
    {
        using var loop = DesktopProgram.CreateLoop(ResultScreenController.SceneName);
        ResultScreenController? screen = null;
        // Opened alone, the screen comes up with a quick-fight win; waiting for it keeps that from
        // overwriting the result set below.
        Assert.True(loop.RunUntil(() => (screen = LoadedScenes.Find<ResultScreenController>())?.quickFightWinShown == true, 3000));

        screen!.ShowQuickFight(new QuickFightResultSettings(true, 1, 3, false, 3, 5, false, null));
        var plate = screen.quickFightWinPlate;
        // Points 0 and 1 are lit from the start and the bar stands at 0.25; point 2 is the one
        // this win reaches.
        Assert.Equal([true, true, false, false], plate.points.Select(p => p.glow));
        int frames = 0;
        while (plate.appearancePlayer.IsPlayingClip(QuickFightResultPlate.AppearanceClip))
        {
            Assert.Equal(0.25f, plate.barFill, 4);
            // The cap turns an appearance that does not end into a failure instead of an endless
            // loop.
            Assert.True(++frames < 120, "the appearance ends");
            loop.RunFrames(1);
        }
        // Had the clip not been playing at all, the loop above would have been skipped and checked
        // nothing, and this catches it.
        Assert.True(frames > 1, "the appearance takes a while");
        // The appearance has just ended and the point has not begun to light, so the two follow
        // one another.
        Assert.Null(plate.glowingPoint);
        // The index counts from zero, so 2 is the third point, reached with the bar at half of its
        // length.
        Assert.True(loop.RunUntil(() => plate.glowingPoint == 2, 200));
        Assert.Equal(0.5f, plate.barFill, 4);
        // The glow of point 2 is read after its animation stops, when the final state is in place.
        Assert.True(loop.RunUntil(() => !plate.points[2].animation.IsPlaying, 100));
        Assert.Equal([true, true, true, false], plate.points.Select(p => p.glow));
    }

    /// <summary>The real rewards manager's generation and claim; what is shown and with which container is recorded.</summary>
    private sealed class RecordingRewards(Game.App.Managers.LazyManagers managers) : IChestRewards
    {
        /// <summary>
        /// Generation and claims pass through to the real manager, so the profile really gains what
        /// is claimed.
        /// </summary>
        private readonly ManagerChestRewards m_real = new(managers);
        /// <summary>
        /// The opponent id of each claim, in the order of the calls.
        /// </summary>
        public readonly List<string?> claimed = new();
        public readonly List<string?> shownIn = new();

        public Rewards.Reward GenerateReward(string rewardId, Analytics.GainMetadata analyticMetadata) => m_real.GenerateReward(rewardId, analyticMetadata);

        public bool Claim(Rewards.Reward reward)
        {
            // Noted before the claim is passed on, so a claim that the manager turns down is
            // listed as well.
            claimed.Add(reward.analyticMetadata.opponentId);
            return m_real.Claim(reward);
        }

        /// <summary>
        /// Records the container and returns a finished task, so no rewards screen opens and the
        /// chest's sequence goes on at once.
        /// </summary>
        public Task Show(Rewards.Reward reward, Rewards.RewardsScreenVisualSettings settings)
        {
            shownIn.Add(settings.rewardContainerId);
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void The_result_screen_shows_one_sequence_at_a_time_and_the_chest_claims_a_completed_reward()
    {
        using var loop = DesktopProgram.CreateLoop(ResultScreenController.SceneName);
        ResultScreenController? screen = null;
        Assert.True(loop.RunUntil(() => (screen = LoadedScenes.Find<ResultScreenController>())?.quickFightWinShown == true, 3000));

        screen!.ShowQuickFight(new QuickFightResultSettings(false, 4, 5, false, 2, 5, false, null));
        // Of the five sequences just the quick-fight loss may be shown; the win that was up before
        // has to be gone.
        Assert.Equal((false, false, false, false, true), (screen.winShown, screen.failShown, screen.rewardShown, screen.quickFightWinShown, screen.quickFightFailShown));
        loop.RunFrames(3);
        Assert.Equal(0.25f, screen.quickFightFailPlate.barFill, 4);
        Assert.True(screen.quickFightFailPlate.nextFightShown);
        Assert.True(screen.quickFightFailPlate.ribbonPlayer.IsPlayingClip(QuickFightResultPlate.ClipName(RibbonClip.Loss)));

        // A map defeat says how it came about and whether it took a life.
        foreach (var (gaveUp, lifeSpent, key) in new[]
        {
            (false, false, LocalizationAlias.RESULT_SCREEN_DEFEAT_MESSAGE), (false, true, LocalizationAlias.RESULT_SCREEN_DEFEAT_MESSAGE_LIFE_SPENT),
            (true, false, LocalizationAlias.RESULT_SCREEN_GIVE_UP_MESSAGE), (true, true, LocalizationAlias.RESULT_SCREEN_GIVE_UP_MESSAGE_LIFE_SPENT),
        })
        {
            // The calls follow one another on the same screen, so each must replace the message
            // left by the one before.
            screen.ShowFail(gaveUp, lifeSpent);
            Assert.True(screen.failShown);
            // Compared with the localized text for the key, so the check does not depend on the
            // wording or the language.
            Assert.Equal(Localization.GetText(key), screen.failMessage);
        }

        // A win that fills the box with no free slot: the badge ribbon pops, then the full box plays after the bar.
        screen.ShowQuickFight(new QuickFightResultSettings(true, 3, 3, false, 5, 5, true, null));
        var plate = screen.quickFightWinPlate;
        Assert.True(plate.ribbonPlayer.IsPlayingClip(QuickFightResultPlate.ClipName(RibbonClip.NewBadge)));
        // The box must still be at rest while the ribbon plays, which shows that the full-box clip
        // is queued behind it.
        Assert.False(plate.boxPlayer.IsPlaying);
        Assert.True(loop.RunUntil(() => plate.boxPlayer.IsPlayingClip(QuickFightResultPlate.ClipName(BoxClip.Full)), 200));
        // Waits for the clip to stop, because the pose checked next is the one it leaves behind.
        Assert.True(loop.RunUntil(() => !plate.boxPlayer.IsPlaying, 200));
        Assert.True(plate.boxPlayer.Transform.LocalScale.X < 1f, "the full box keeps its sagged pose");

        var managers = new Game.App.Managers.LazyManagers();
        // Three opponents with rewards at one win and at three. Conquering the first below gives
        // one win, just enough for the first reward.
        var island = RoadIslands.Make(managers, Enumerable.Range(0, 3)
            .Select(i => new Game.App.Config.Opponents { id = "o" + i, castleId = managers.configs.config.presavedCastles[0].id }).ToList(),
            (1, "Island1Wins2"), (3, "Island1Wins4"));
        island.opponents[0].Сonquer();
        // Must be on the screen before ShowWin, since the claim is made during that call.
        var rewards = new RecordingRewards(managers);
        int soft = managers.profile.currencies[Currencies.Currency.Soft];
        screen.chestRewards = rewards;
        bool? finishedWithReward = null;
        var chest = screen.chest;
        var canvas = screen.GameObject.GetComponent<Engine.UI.Canvas>()!;
        bool? shownWhileFinishing = null;
        // Reads the canvas inside the callback, because its state at that moment has changed again
        // by the time the loop returns.
        chest.onFinishWithReward.AddListener(() => (finishedWithReward, shownWhileFinishing) = (true, canvas.Enabled));
        chest.onFinishWithoutReward.AddListener(() => finishedWithReward = false);
        screen.ShowWin(island.opponents[0]);
        Assert.True(screen.winShown && screen.hasReward);
        // The reward is granted at once; the chest waits for its sequence before it animates.
        Assert.Equal(["o0"], rewards.claimed);
        // The coins went up in the real profile, so the claim was passed on and not merely
        // recorded.
        Assert.True(managers.profile.currencies[Currencies.Currency.Soft] > soft);
        Assert.Equal(0, managers.profile.gameplayAnalytics.currentTrophies);
        // Counting starts anew after the claimed reward: from the one at 1 win to the one at 3
        // takes 2 more, with 0 of them won.
        Assert.Equal(2, managers.profile.gameplayAnalytics.currentTrophiesRequirement);
        loop.RunFrames(30);
        // Null means that neither finish callback has run, so thirty frames on the win sequence
        // have not set the chest off.
        Assert.Null(finishedWithReward);
        Assert.Empty(rewards.shownIn);

        // Moves from the win to the reward sequence, which is what starts the chest.
        screen.OnNextButton();
        Assert.Equal((false, true), (screen.winShown, screen.rewardShown));
        Assert.True(chest.animator.GetBool(ResultChest.HasRewardsHash));
        Assert.False(chest.skipButtonShown);
        // The slider begins at the count before this win and then fills: 0 of 1 becomes 1 of 1.
        Assert.Equal("0/1 <sprite name=Trophy>", chest.sliderText);
        Assert.True(loop.RunUntil(() => chest.slider.Value > 0.5f, 200));
        Assert.Equal("1/1 <sprite name=Trophy>", chest.sliderText);
        // Either callback ends the wait; the next check tells that it was the one with a reward.
        Assert.True(loop.RunUntil(() => finishedWithReward != null, 600));
        Assert.True(finishedWithReward);
        // Shown a single time, in the chest's own container.
        Assert.Equal([ResultScreenController.ChestContainerId], rewards.shownIn);
        // The finish runs behind a token that hides every canvas, the screen's own among them.
        Assert.False(shownWhileFinishing);
        // The hiding was temporary: with the finish over, the canvas is back.
        Assert.True(canvas.Enabled);
    }
}

/// <summary>Islands built from records made in the test, on a chain topology.</summary>
internal static class RoadIslands
{
    /// <summary>
    /// A null slot stands for a place without an opponent. The slots set the length of the chain,
    /// and the rewards are given as pairs of wins needed and reward id.
    /// </summary>
    public static Game.IslandsMap.Island Make(Game.App.Managers.LazyManagers managers, IReadOnlyList<Game.App.Config.Opponents?> slots, params (int wins, string reward)[] rewards)
    {
        // A null slot becomes an empty id, so the id list keeps the same length and order as the
        // slots.
        var record = new Game.App.Config.Islands { id = "island", index = 0, opponentIds = slots.Select(s => s?.id ?? "").ToList() };
        // Row ids come from the win count, such as r1 and r3, so two rewards for the same count
        // would share an id. The human-readable index 1 goes with the record's index 0.
        var rows = rewards.Select(r => new Game.App.Config.IslandsReward { id = "r" + r.wins, islandIndexHumanReadable = 1, winsCount = r.wins, rewardId = r.reward }).ToList();
        return new Game.IslandsMap.Island(managers, managers.gameModes.services, record, slots, Game.IslandsMap.SerializedTopology.Chain(slots.Count), rows);
    }
}
