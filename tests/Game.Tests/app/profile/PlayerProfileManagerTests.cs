/*
 * Exercises the profile manager end to end: how it loads, sets aside, saves and resets the
 * player's stored document. A test makes a ProfileWorld, whose callback seeds the store before the
 * manager is created, so loading is already over when the constructor returns. The test then
 * changes data, usually through the manager's wrappers, runs Frame so that the pending write
 * lands, and reads the result back from the store. The default store, Application state, locators
 * and event manager are process-wide, so a world has to be disposed before the next one is made.
 */
using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using Game.App.Scenes;
using Game.Tests.Core;
using VEventManager;
using VModules.SceneLoader;

namespace Game.Tests.App.Profile;

/// <summary>
/// Raw store text is compared where a document must survive untouched, and ProfileData.FromJson is
/// used where single values matter. A LogCapture is declared before the world because load errors
/// are logged while the world is being constructed.
/// </summary>
public class PlayerProfileManagerTests
{
    [Fact]
    public void A_new_player_starts_at_the_current_version_with_empty_lists_and_nothing_is_written()
    {
        using var world = new ProfileWorld();
        var data = world.profile.data;

        // The version is a literal here and in the tests below, so raising the current version
        // means changing them too.
        Assert.Equal("1.10.1", data.profileVersion);
        Assert.Empty(data.tutorials.shownStages!);
        Assert.Empty(data.tutorials.shownPopupStages!);
        Assert.Empty(data.islandsProgress.defeatedOpponentIds!);
        Assert.Empty(data.islandsProgress.defeatedIslandIds!);
        Assert.Empty(data.unlockedCastleElements.blockIds!);
        Assert.Empty(data.unlockedCastleElements.gridIds!);
        Assert.Empty(data.playerDynamicBlocks.blocks!);
        Assert.Empty(data.purchases.purchases!);
        Assert.Equal(Game.Battle.GameMode.Map, data.analytics.gameplay.lastGameModeOpened);

        // Loading alone must not request a write. Stored is null when the key is absent, which
        // differs from an empty text.
        world.Frame();
        Assert.Null(world.Stored);
    }

    /// <summary>
    /// The case with neither key is the new player tested above.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_legacy_key_is_moved_or_dropped(bool legacy, bool current)
    {
        // The two texts differ in both version and stage, so the asserts show which document was
        // loaded.
        const string legacyText = """{"profileVersion":"1.8.0","playerStats":{"stage":7}}""";
        const string currentText = """{"profileVersion":"1.6.0","playerStats":{"stage":3}}""";
        using var world = new ProfileWorld(store =>
        {
            if (legacy) store.SetString(ProfileWorld.LegacyKey, legacyText);
            if (current) store.SetString(ProfileWorld.Key, currentText);
        });

        // The legacy key goes away in all three cases, whether its text was moved, dropped or
        // absent.
        Assert.False(world.store.HasKey(ProfileWorld.LegacyKey));
        if (current)
        {
            // The current document wins just by being readable. Its version 1.6.0 is lower than
            // the legacy 1.8.0, so versions are not compared.
            Assert.Equal(currentText, world.Stored);
            Assert.Equal("1.6.0", world.profile.data.profileVersion);
            Assert.Equal(3, world.profile.playerStats.stage);
        }
        else
        {
            // Moved as it was; the version is only changed in memory, so migration starts at 1.5.0.
            Assert.Equal(legacyText, world.Stored);
            Assert.Equal("1.5.0", world.profile.data.profileVersion);
            Assert.Equal(7, world.profile.playerStats.stage);
            // A whole frame passes to show that the in-memory version change does not by itself
            // request a write.
            world.Frame();
            Assert.Equal(legacyText, world.Stored);
        }
    }

    /// <summary>
    /// Three ways to be unusable: broken JSON, an empty text, and an integer stored where a text is
    /// expected. The word "number" is a marker for the last one and is not itself stored.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("number")]
    public void A_readable_legacy_copy_is_started_from_when_the_current_document_is_unusable(string current)
    {
        const string legacyText = """{"profileVersion":"1.8.0","playerStats":{"stage":7}}""";
        using var log = new LogCapture();
        using var world = new ProfileWorld(store =>
        {
            store.SetString(ProfileWorld.LegacyKey, legacyText);
            if (current == "number") store.SetInt(ProfileWorld.Key, 12);
            else store.SetString(ProfileWorld.Key, current);
        });

        Assert.Equal(7, world.profile.playerStats.stage);
        // The same outcome as a plain move: the text says 1.8.0, but memory holds 1.5.0 so that
        // migration starts there.
        Assert.Equal("1.5.0", world.profile.data.profileVersion);
        Assert.Equal(legacyText, world.Stored);
        Assert.False(world.store.HasKey(ProfileWorld.LegacyKey));
        // What stood under the current key is kept as it was, unless it was nothing.
        if (current == "number") Assert.Equal(12, world.store.GetInt(PlayerProfileManager.UnreadableProfileKey, -1));
        else if (current != "") Assert.Equal(current, world.store.GetString(PlayerProfileManager.UnreadableProfileKey));
        else Assert.False(world.store.HasKey(PlayerProfileManager.UnreadableProfileKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreadable_legacy_copy_is_kept_aside_and_the_new_player_is_not_migrated(bool unreadableCurrent)
    {
        // Capturing starts before the world exists, since the error asserted below is logged
        // during loading.
        using var log = new LogCapture();
        using var world = new ProfileWorld(store =>
        {
            // The text is cut off after the colon, so it cannot be parsed.
            store.SetString(ProfileWorld.LegacyKey, "{\"profileVersion\":");
            if (unreadableCurrent) store.SetInt(ProfileWorld.Key, 3);
        });

        Assert.Equal("1.10.1", world.profile.data.profileVersion);
        Assert.False(world.store.HasKey(ProfileWorld.LegacyKey));
        // Side keys are handed out in order. An unreadable current document takes the plain key
        // first, so the legacy text lands under the "_2" key; when the current key was empty, the
        // legacy text gets the plain key.
        string legacyAside = unreadableCurrent ? PlayerProfileManager.UnreadableProfileKey + "_2" : PlayerProfileManager.UnreadableProfileKey;
        Assert.Equal("{\"profileVersion\":", world.store.GetString(legacyAside));
        if (unreadableCurrent) Assert.Equal(3, world.store.GetInt(PlayerProfileManager.UnreadableProfileKey, -1));
        // The error must name the key really used, suffix included, so that the kept text can be
        // found.
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains(legacyAside, StringComparison.Ordinal));

        var services = new RecordingMigrationServices(world.profile);
        // The task must already be complete when returned. With the profile at 1.10.1 there is no
        // step to run, so the recording services see no calls.
        Assert.True(ManagersLocator.Get<MigrationManager>().TryMigrate(services).IsCompletedSuccessfully);
        Assert.Empty(services.calls);
    }

    [Fact]
    public void A_profile_stored_as_a_number_is_kept_aside_before_the_new_profile_replaces_it()
    {
        using var log = new LogCapture();
        using var world = new ProfileWorld(store => store.SetInt(ProfileWorld.Key, 42));
        // The copy exists right after construction, before any frame has run. The default of -1
        // differs from 42, so a missing key fails the assert.
        Assert.Equal(42, world.store.GetInt(PlayerProfileManager.UnreadableProfileKey, -1));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains(PlayerProfileManager.UnreadableProfileKey, StringComparison.Ordinal));

        world.profile.playerStats.stage = 1;
        world.Frame();
        // The main key now holds a text in place of the integer, which is why the copy had to be
        // made first.
        Assert.Equal(1, ProfileData.FromJson(world.Stored).playerStats.stage);
        Assert.Equal(42, world.store.GetInt(PlayerProfileManager.UnreadableProfileKey, -1));
    }

    [Fact]
    public void Changes_within_a_frame_give_one_write_at_its_end()
    {
        // The write counter watches a store by its file path, so this test needs a store on disk
        // instead of the in-memory one.
        string path = Blocks.InventoryWorld.TemporaryStorePath();
        try
        {
            // Both using declarations sit inside the try, so the counter and then the world are
            // disposed before the finally block deletes the file.
            using var world = new ProfileWorld(path: path);
            using var writes = new StoreWrites(path, ProfileWorld.Key);
            var profile = world.profile;

            // Three different sections are changed, to show that they share one pending write.
            profile.settings.isLowQuality = true;
            profile.playerStats.stage = 4;
            profile.tutorials.SetShown(Tutorials.TutorialStage.QuickFight);
            Assert.Equal(0, writes.count);

            world.Frame();
            Assert.Equal(1, writes.count);
            var written = ProfileData.FromJson(world.Stored);
            Assert.True(written.settings.isLowQuality);
            Assert.Equal(4, written.playerStats.stage);
            Assert.Equal([Tutorials.TutorialStage.QuickFight], written.tutorials.shownStages);

            // A frame without changes must leave the count at 1.
            world.Frame();
            Assert.Equal(1, writes.count);
        }
        finally
        {
            Blocks.InventoryWorld.DeleteStore(path);
        }
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Focus_loss_pause_and_quit_write_at_once(string trigger)
    {
        using var world = new ProfileWorld();
        world.profile.playerStats.stage = 2;

        switch (trigger)
        {
            // False means focus was lost. The opposite event, which must not write, is covered by
            // the next test.
            case "focus": Application.RaiseFocusChanged(false); break;
            case "pause": Application.RaisePauseChanged(true); break;
            default: Application.RaiseQuitting(); break;
        }
        // No frame has run yet, so this text can only come from the event itself.
        Assert.Equal(2, ProfileData.FromJson(world.Stored).playerStats.stage);

        // The end-of-frame write that was pending finds nothing changed.
        world.store.DeleteKey(ProfileWorld.Key);
        // With the key deleted, a repeated write would bring it back and show up here.
        world.Frame();
        Assert.Null(world.Stored);
    }

    [Fact]
    public void Gaining_focus_writes_nothing_and_an_optional_change_waits_for_the_next_write()
    {
        using var world = new ProfileWorld();
        // The value is set on the data object directly, past the wrapper whose setter would
        // request a write. OptionalSaveData then marks it as something that can wait.
        world.profile.data.playerStats.stage = 9;
        world.profile.OptionalSaveData();
        Application.RaiseFocusChanged(true);
        world.Frame();
        Assert.Null(world.Stored);

        // This wrapper change does request a write. The whole document is stored at once, so the
        // waiting stage 9 goes out with it.
        world.profile.settings.wasFights = true;
        world.Frame();
        var written = ProfileData.FromJson(world.Stored);
        Assert.Equal(9, written.playerStats.stage);
        Assert.True(written.settings.wasFights);
    }

    [Fact]
    public void A_destroyed_manager_still_writes_its_last_changes()
    {
        using var world = new ProfileWorld();
        world.profile.playerStats.stage = 5;
        // Restart destroys the manager without running a frame, so the stage reaches the store
        // through the write made on destruction, and the new manager loads it from there.
        world.Restart();
        Assert.Equal(5, world.profile.playerStats.stage);
    }

    /// <summary>
    /// The cases are a syntax error, a text where a number belongs, an array as the root, and a
    /// JSON null. The last three are valid JSON but do not give a usable profile.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"playerStats":{"stage":"many"}}""")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void An_unreadable_profile_is_kept_under_a_side_key_and_never_overwritten(string broken)
    {
        using var log = new LogCapture();
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, broken));

        Assert.Equal(broken, world.store.GetString(PlayerProfileManager.UnreadableProfileKey));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains(PlayerProfileManager.UnreadableProfileKey));
        Assert.Equal("1.10.1", world.profile.data.profileVersion);

        // The new profile is written over the main key; the side copy stays.
        world.profile.playerStats.stage = 1;
        // The stage change above requests the write that this frame carries out.
        world.Frame();
        Assert.Equal(1, ProfileData.FromJson(world.Stored).playerStats.stage);
        Assert.Equal(broken, world.store.GetString(PlayerProfileManager.UnreadableProfileKey));

        // A second, different broken profile does not replace the first copy.
        world.Restart(store => store.SetString(ProfileWorld.Key, broken + " "));
        // Restart runs its callback after the old manager is destroyed, so that manager's last
        // write cannot cover the seeded text. The added space makes the text differ from the first
        // copy while leaving it unreadable.
        Assert.Equal(broken, world.store.GetString(PlayerProfileManager.UnreadableProfileKey));
        Assert.Equal(broken + " ", world.store.GetString(PlayerProfileManager.UnreadableProfileKey + "_2"));
    }

    [Fact]
    public void Sections_missing_or_null_in_the_stored_text_are_present_after_loading()
    {
        // Covers a null section, a null object inside a section, an empty section, and sections
        // that are absent altogether.
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key,
            """{"profileVersion":"1.10.1","settings":null,"analytics":{"tech":null},"tutorials":{},"boxes":null}"""));
        var data = world.profile.data;
        Assert.NotNull(data.settings);
        Assert.NotNull(data.analytics.tech);
        // Here the parent was stored but the gameplay key was not, so defaults must be filled in
        // below the top level as well.
        Assert.NotNull(data.analytics.gameplay);
        Assert.NotNull(data.boxes);
        Assert.Empty(data.tutorials.shownStages!);
    }

    [Fact]
    public void The_stored_document_has_the_keys_in_their_order()
    {
        using var world = new ProfileWorld();
        using var doc = System.Text.Json.JsonDocument.Parse(world.profile.GetSerializedData());
        Assert.Equal(ProfileKeys.Document, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Goes on into the nested objects. Lists such as purchases are empty in a new profile, so
        // the keys of their entries are not reached here.
        ProfileKeys.AssertExact(world.profile.GetSerializedData());
    }

    [Fact]
    public void A_progress_reset_counts_itself_announces_itself_and_reloads()
    {
        using var world = new ProfileWorld();
        var profile = world.profile;
        // Starts at 2 so that the expected 3 proves an increment and not a restart from zero.
        profile.gameplayAnalytics.gameResetsCount = 2;
        profile.data.boxes.boxes = [new ProfileData.Boxes.Box { configId = "rare", starBadges = 2 }];
        profile.data.quickFight.winStreak = 4;
        profile.data.missions.crownHunt.progress = 3;
        profile.data.newOffers.offers = [new ProfileData.Offers.Offer { id = "bundle", purchasesCount = 1 }];
        profile.purchases.OnPurchase("gems");
        // Lets the writes requested so far land, so the reset starts from a stored profile.
        world.Frame();

        // Stays null unless the event arrives, so a missing event cannot pass as a count.
        int? announced = null;
        int resetted = 0;
        // The event manager outlives the world, so both listeners are removed in the finally block
        // even when the reset throws.
        EventManager.Instance.AddListener<GameMapReset>(OnReset);
        EventManager.Instance.AddListener<ProfileResetted>(OnResetted);
        // Scenes are defined before the reset because the reset starts loading the initial scene,
        // which is awaited below.
        GameScenes.Define();
        try
        {
            profile.ClearProgress();
        }
        finally
        {
            EventManager.Instance.RemoveListener<GameMapReset>(OnReset);
            EventManager.Instance.RemoveListener<ProfileResetted>(OnResetted);
        }

        Assert.Equal(3, profile.gameplayAnalytics.gameResetsCount);
        // The event carries the count after the increment.
        Assert.Equal(3, announced);
        Assert.Equal(1, resetted);
        Assert.True(world.loop.RunUntil(() => SceneLoader.GetSceneState(k.Scenes.INITIAL_SCENE).status == SceneLoader.Status.Loaded, 600));
        Assert.Equal("1.10.1", profile.data.profileVersion);
        // From here on, sections that a reset keeps: boxes, quick fight, missions, new offers and
        // purchases.
        Assert.Equal("rare", Assert.Single(profile.data.boxes.boxes!).configId);
        Assert.Equal(4, profile.data.quickFight.winStreak);
        Assert.Equal(3, profile.data.missions.crownHunt.progress);
        Assert.Equal("bundle", Assert.Single(profile.data.newOffers.offers!).id);
        Assert.Equal("gems", Assert.Single(profile.purchases.purchases).storeItemId);

        world.Frame();
        Assert.Equal(3, ProfileData.FromJson(world.Stored).analytics.gameplay.gameResetsCount);

        void OnReset(GameMapReset e) => announced = e.resetCount;
        void OnResetted(ProfileResetted e) => resetted++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_development_wipe_works_only_in_development_builds(bool wipes)
    {
        // The flag is static, so its old value is put back in the finally block for the tests that
        // follow.
        bool before = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = wipes;
        try
        {
            using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, """{"profileVersion":"1.10.1","playerStats":{"stage":6}}"""));
            EventManager.Instance.Raise(new DebugProfileResetted());
            Assert.Equal(wipes ? 0 : 6, world.profile.playerStats.stage);
            // The wipe removes the key itself, and no new document is written during the call.
            // Without the wipe the stored text is still there.
            Assert.Equal(!wipes, world.store.HasKey(ProfileWorld.Key));
            Assert.Equal("1.10.1", world.profile.data.profileVersion);
        }
        finally
        {
            Application.IsDevelopmentBuild = before;
        }
    }
}
