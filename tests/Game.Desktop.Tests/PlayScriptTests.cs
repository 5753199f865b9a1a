/*
 * Runs the built game as a separate process under xvfb-run, lets it play a JSON script, and judges
 * the run from outside by exit code, printed text and saved pictures. PlayRun carries the
 * machinery: Play chooses the options and may retry, PlayOnce builds the argument list, and
 * RunInWindow starts the process and collects its output. Each test has its own temporary folder,
 * which is the process's working directory, holds the player's data and is where the pictures are
 * looked for. The derived classes hold the plays, grouped so that the groups can run in parallel.
 */
using System.Diagnostics;

namespace Game.Desktop.Tests;

/// <summary>
/// The scripted player in the real program, in a window on a virtual display. Each play is a process of
/// its own under the fixed clock, so the groups of plays run side by side (each class below is a test
/// collection) while the tests that build worlds in this process stay in the assembly's one default collection.
/// </summary>
public abstract class PlayRun : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case gets its
    /// own folder; the random part of the name keeps parallel plays apart.
    /// </summary>
    protected readonly string m_folder = Path.Combine(Path.GetTempPath(), "game-play-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before a process starts, because it is that process's working
    /// directory. The data folder inside it is not created here.
    /// </summary>
    protected PlayRun() => Directory.CreateDirectory(m_folder);

    /// <summary>
    /// Deletes pictures, data and any script written by the test, after a failure too. To look at a
    /// picture from a failed run, copy it out before this happens.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(m_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Only every Nth frame of a play is drawn (and every frame a screenshot step takes): nobody watches
    /// a play under the virtual display, and its steps, fights and pictures are the same as when every
    /// frame is drawn. Ten keeps anything that waits for a drawn screen (a popup's blurred copy of it)
    /// at most a sixth of a second behind, well inside the waits before a script's screenshots.
    /// </summary>
    protected const int DrawEvery = 10;

    /// <summary>
    /// Climbs from the test's output folder to the root of the drive and returns the first match,
    /// so the nearest folder wins. With the output in repo/tests/X/bin and the relative path
    /// scripts/play/road.json, it tries bin, X and tests before it finds the file under repo.
    /// </summary>
    protected static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        // Throwing here names the missing script at once, instead of leaving the game to start
        // with a path that leads nowhere.
        throw new FileNotFoundException(relative);
    }

    /// <summary>Plays <paramref name="script"/>; <paramref name="prepareData"/> fills the fresh data folder before each try.</summary>
    protected (int Code, string Output) Play(string script, string? scene, int minutes = 4, Action? prepareData = null)
    {
        // Whatever must also be there on a second try belongs in this callback: it is run again,
        // while things put into the data folder before the call to Play are not restored.
        prepareData?.Invoke();
        // xvfb-run itself sometimes fails to set up or tidy its display when many start at once (two may
        // pick the same free display, and the loser's window finds none); that says nothing of the game,
        // so such a run is tried once more.
        var result = PlayOnce(script, scene, minutes);
        // A non-zero code alone is not enough for a second try. A failed script step or a start
        // error carries neither text, so it is returned as it is and a real failure is not hidden
        // by repeating it.
        if (result.Code != 0 && (result.Output.Contains("xvfb-run: error") || result.Output.Contains("Failed to open display")))
        {
            // The first try may have got far enough to write data, and a second play starting from
            // that would not be the same play. The folder may also not exist yet, hence the check.
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
            prepareData?.Invoke();
            result = PlayOnce(script, scene, minutes);
        }
        // There is no third try: if the second run fails as well, its code and output go to the
        // test.
        return result;
    }

    private (int Code, string Output) PlayOnce(string script, string? scene, int minutes)
    {
        // The number is formatted with the invariant culture because it is read by a program, not
        // a person; the game receives the two arguments --draw-every and 10.
        var args = new List<string> { "--play", script, "--data-dir", DataFolder,
            "--draw-every", DrawEvery.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // Without a scene the script plays from the launch, as a player starts the game.
        if (scene != null) args.AddRange(["--scene", scene]);
        return RunInWindow(args, minutes);
    }

    /// <summary>The player's data folder of the runs of this test.</summary>
    protected string DataFolder => Path.Combine(m_folder, "data");

    /// <summary>The program in a window on a virtual display, with these options, from the test's folder.</summary>
    protected (int Code, string Output) Run(IEnumerable<string> arguments, int minutes) => RunInWindow(arguments, minutes);

    /// <summary>Runs the program in a window on a virtual display, in the test's folder, with <paramref name="args"/>.</summary>
    protected (int Code, string Output) RunInWindow(IEnumerable<string> args, int minutes, Action<ProcessStartInfo>? adjust = null)
    {
        // Output can only be redirected when the shell is not used. The program is found by name,
        // so xvfb-run has to be installed on the machine that runs these tests.
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = m_folder,
        };
        // The order matters: first xvfb-run's own options, then the command it is to run. Here -a
        // lets it look for a free display number, and -s takes the screen description as one
        // argument, which ArgumentList keeps whole despite its spaces. The command is the dotnet
        // host named by the environment, or plain dotnet when that variable is missing or empty,
        // followed by the game's assembly.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1400x24",
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll") })
            start.ArgumentList.Add(a);
        // These come after the assembly's path, so they reach the game and are not taken as
        // options of xvfb-run or dotnet.
        foreach (var a in args) start.ArgumentList.Add(a);
        // Called last before the start, so the caller sees the complete argument list and can
        // still change it or the environment.
        adjust?.Invoke(start);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, while the process runs. If they were read only
        // after the wait, a chatty game could fill a pipe, block on its next write and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(minutes)))
        {
            // The process started here is only the xvfb-run wrapper; the display server and the
            // game run below it and would live on if the wrapper alone were killed. Assert.Fail
            // then throws, so no result is returned after a timeout.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not finish within {minutes} minutes");
        }
        // Waits for both streams to end, then puts all standard output before all standard error.
        // A test can look for a text here, but cannot tell the order of lines from different
        // streams.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// Tests within one collection run one after another, so a long play added here lengthens this
/// group; other collections can go on beside it.
/// </summary>
[Collection("PlayScriptTests")]
public sealed class PlayScriptTests : PlayRun
{
    [Fact]
    public void The_restart_script_quits_after_a_map_win_and_finds_the_castle_and_the_win_on_the_next_start()
    {
        // No scene is given, so the play begins at the launch. The time limit covers the part
        // before the restart and the part after it together.
        var (code, output) = Play(RepositoryFile("scripts/play/restart.json"), scene: null, minutes: 10);
        // The exit code is checked first, with the whole output as the message, so a broken play
        // shows its own log and not merely the absence of a picture.
        Assert.True(code == 0, output);
        // Both texts are needed: this one shows that the script asked for the restart, the next
        // that it then continued to its last step.
        Assert.Contains("The play script quits the game to start it again at step", output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "restart-screen.png", "restart-again.png", "restart-map.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_road_script_plays_picker_battle_result_and_back_with_the_mouse()
    {
        // The fight after the ultimate runs to its end: most are over in half a minute, a few wait for the death wall.
        var (code, output) = Play(RepositoryFile("scripts/play/road.json"), "CastlePickerScene", minutes: 4);
        Assert.True(code == 0, output);
        // Shows that the fight was begun by a tap in the scene, which a zero exit code alone would
        // not tell.
        Assert.Contains("The tap starts the fight.", output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "road-picker.png", "road-battle.png", "road-result.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_ultimate_script_pulls_the_charged_weapon_with_the_mouse_and_fires_it()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/ultimate.json"), "TestBattle");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "ultimate-help.png", "ultimate-aim.png", "ultimate-shot.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    /// <summary>
    /// Keeps the default limit of four minutes, which has to cover the wait for the charge as well
    /// as the fight.
    /// </summary>
    [Fact]
    public void The_fight_script_waits_for_the_shipped_charge_of_a_quick_fight_and_fires_an_ultimate()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/fight.json"), "CastlePickerScene");
        Assert.True(code == 0, output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "fight-start.png", "fight-charging.png", "fight-slow-motion.png", "fight-ultimate.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_rewards_script_taps_through_the_box_each_reward_and_the_list_and_the_grant_holds()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/rewards.json"), "RewardsShowcase");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "rewards-box.png", "rewards-single.png", "rewards-list.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_islands_script_conquers_the_first_island_step_by_step_and_spends_a_life_on_the_second()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/islands.json"), "IslandsDebug");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(m_folder, "islands-debug.png")), "islands-debug.png was not saved");
    }

    /// <summary>
    /// Each row names a script, the scene it opens in and the pictures it must leave. A further
    /// showcase that needs no other checks can be added as a row.
    /// </summary>
    [Theory]
    [InlineData("rewarded.json", "RewardedVideoPopup", new[] { "rewarded-placeholder.png", "rewarded-short-ad.png", "rewarded-granted.png" })]
    [InlineData("island-areas.json", "IslandAreasShowcase", new[] { "island-areas-before.png", "island-areas-fading.png", "island-areas-after.png" })]
    public void A_showcase_script_runs_to_its_end_and_saves_its_pictures(string script, string scene, string[] shots)
    {
        var (code, output) = Play(RepositoryFile("scripts/play/" + script), scene);
        Assert.True(code == 0, output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in shots)
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    /// <summary>
    /// Guards the other tests in these classes: they trust the exit code, so a failed assertion in
    /// a script must really turn into a failing code.
    /// </summary>
    [Fact]
    public void A_failed_assertion_ends_the_run_with_its_step()
    {
        // Written into the test's own folder, so it is removed with it and the repository is not
        // touched.
        string script = Path.Combine(m_folder, "fails.json");
        File.WriteAllText(script, """
            [ { "do": "waitFor", "element": "AttackButton", "timeout": 30 },
              { "do": "assert", "element": "AttackButton", "active": false } ]
            """);
        var (code, output) = Play(script, "CastlePickerScene");
        // The particular code matters: a crash or a start error would also be non-zero, but would
        // not prove that the assertion was what ended the run.
        Assert.True(code == PlayScript.FailedExitCode, $"exit {code}: {output}");
        // Steps are counted from 1: the wait is step 1 and passes once the button is shown, so the
        // claim that it is hidden fails as step 2.
        Assert.Contains("Play script step 2 (assert): 'AttackButton' is shown, not hidden.", output);
    }
}

[Collection("GameRoadPlayTests")]
public sealed class GameRoadPlayTests : PlayRun
{
    [Fact]
    public void The_game_road_script_builds_a_castle_from_the_start_screen_and_wins_the_first_map_fight_with_an_ultimate()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/game-road.json"), scene: null, minutes: 8);
        Assert.True(code == 0, output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "game-screen.png", "game-map.png", "game-picker.png", "game-battle.png", "game-result.png", "game-after-win.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_first_win_script_wins_the_first_map_fight_with_the_auto_built_starting_castle_at_the_shipped_charge_time()
    {
        var script = RepositoryFile("scripts/play/first-win.json");
        // The fight as a new player has it: nothing in the script speeds the charge or weakens the opponent.
        string text = File.ReadAllText(script);
        // Reads the script as text before playing it. If someone made the fight easier there to
        // get the test through, the win would no longer say anything about the shipped values.
        Assert.DoesNotContain("ultimateCharge", text);
        Assert.DoesNotContain("opponentWeakness", text);
        var (code, output) = Play(script, scene: null, minutes: 8);
        Assert.True(code == 0, output);
        Assert.Contains("The play script ran to its end.", output);
        // Ties the win to a particular opponent as the game printed it, so a fight against another
        // one would not pass.
        Assert.Contains("| opponent_id: Opponent1 |", output);
        foreach (var shot in new[] { "first-picker.png", "first-battle.png", "first-win.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_shop_script_buys_coins_for_runes_and_finds_the_rune_packs_not_sold()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/shop.json"), "ShopShowcase");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "shop-favorites.png", "shop-reward.png", "shop-runes.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_offer_button_script_reopens_the_out_of_lives_offer_from_the_map_finds_its_card_and_buys_hammers()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/offer-button.json"), "OutOfLivesMap");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "offer-forced.png", "offer-map-button.png", "offer-over-shop.png", "offer-shop-card.png", "offer-hammers-card.png", "offer-shop-after.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_settings_script_switches_quality_refuses_personalised_ads_and_the_choices_are_stored()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/settings.json"), "SettingsPopup");
        Assert.True(code == 0, output);
        // The printed choice is checked as well, because a picture of the popup only has to exist
        // and its content is not compared.
        Assert.Contains("Personalized ads button pressed: DENY", output);
        foreach (var shot in new[] { "settings-popup.png", "settings-ads.png", "settings-closed.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}

/// <summary>
/// These plays open at the map or at a map showcase rather than at the launch, and have eight
/// minutes each, twice the default.
/// </summary>
[Collection("MapPlayTests")]
public sealed class MapPlayTests : PlayRun
{
    [Fact]
    public void The_map_script_warns_without_a_castle_then_wins_a_fight_from_the_picker_and_comes_back_to_the_conquest()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/map.json"), "MapScene", minutes: 8);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "map-no-castle.png", "map-workshop.png", "map-picker.png", "map-battle.png", "map-result.png", "map-conquering.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_second_fight_script_aims_every_ultimate_at_the_shipped_charge_and_the_fight_comes_to_its_end()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/second-fight.json"), "MapScene", minutes: 8);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "second-fight-battle.png", "second-fight-result.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_teaser_script_wins_the_first_island_s_last_fight_claims_its_final_reward_and_raises_the_second_island()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/teaser.json"), "TeaserMapShowcase", minutes: 8);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "teaser-manual.png", "teaser-finished.png", "teaser-claim.png", "teaser-next.png", "teaser-island2.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}

[Collection("StartPlayTests")]
public sealed class StartPlayTests : PlayRun
{
    [Fact]
    public void A_play_on_a_data_folder_that_cannot_be_written_ends_with_the_start_error_and_its_code()
    {
        // A folder where the lock file should be: the folder cannot take the game's files, whoever runs it.
        Directory.CreateDirectory(Path.Combine(m_folder, "data", DataFolderLock.FileName));
        // Plays the same script as the next test, so the difference in outcome comes from the
        // blocked data folder. One minute is enough because the program has to give up at the
        // start, before the script is played through.
        var (code, output) = Play(RepositoryFile("scripts/play/start.json"), scene: null, minutes: 1);
        // Expects exactly 1, not just any failure; a failed step of a script is reported with
        // PlayScript.FailedExitCode.
        Assert.True(code == 1, output);
        // The title is taken from the game's own constant, so rewording it does not break the
        // test, while the reason checked below is literal text and has to be changed along with
        // the game.
        Assert.Contains(StartErrorScreen.CannotStartTitle + ": ", output);
        Assert.Contains("cannot be written", output);
    }

    [Fact]
    public void The_start_script_accepts_the_terms_and_walks_the_start_screen_to_the_map_the_workshop_and_a_quick_fight_and_back()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/start.json"), scene: null, minutes: 8);
        Assert.True(code == 0, output);
        // Shows that the launch really led to the start screen, since no scene was named that
        // would have opened it directly.
        Assert.Contains("The start screen is open.", output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "start-terms.png", "start-screen.png", "start-castle.png", "start-result.png", "start-offer.png", "start-back.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_first_castle_script_drags_the_first_blocks_onto_the_marked_cells_and_leaves_through_save_and_exit()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/first-castle.json"), scene: null, minutes: 6);
        Assert.True(code == 0, output);
        Assert.Contains("The play script ran to its end.", output);
        foreach (var shot in new[] { "first-castle-empty.png", "first-castle-why.png", "first-castle-built.png", "first-castle-start.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_workshop_script_builds_saves_reopens_the_same_castle_and_moves_a_block_with_the_mouse()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/workshop.json"), "CastlePickerScene");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "workshop-auto.png", "workshop-picker.png", "workshop-moved.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    [Fact]
    public void The_second_workshop_script_drags_a_block_from_the_list_moves_it_takes_it_out_upgrades_one_and_sells_another()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/workshop2.json"), "WorkshopShowcase");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "workshop2-list.png", "workshop2-placed.png", "workshop2-moved.png", "workshop2-upgraded.png", "workshop2-sold.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    /// <summary>
    /// Opens in a prepared showcase instead of at the launch; success is the zero exit code
    /// together with all four pictures.
    /// </summary>
    [Fact]
    public void The_boxes_script_earns_a_box_speeds_it_up_by_video_opens_it_and_claims_the_crown_hunt()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/boxes.json"), "BoxesShowcase", minutes: 8);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "boxes-won.png", "boxes-speedup.png", "boxes-open.png", "boxes-crown-prize.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}

[Collection("LivesAndStreakPlayTests")]
public sealed class LivesAndStreakPlayTests : PlayRun
{
    [Fact]
    public void The_lives_script_gives_up_free_then_loses_its_lives_and_the_lives_lack_popup_closes_or_refills_them()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/lives.json"), "LivesShowcase", minutes: 8);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "lives-map.png", "lives-give-up.png", "lives-none.png", "lives-lack.png", "lives-refilled.png", "lives-picker.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }

    /// <summary>
    /// Has ten minutes, more than the other plays of this group, since three fights have to fit
    /// into one run.
    /// </summary>
    [Fact]
    public void The_quick_streak_script_wins_three_quick_fights_with_a_skip_before_the_third_for_a_streak_and_a_star()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/quick-streak.json"), "QuickStreakShowcase", minutes: 10);
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "quick-skip.png", "quick-result-1.png", "quick-result-2.png", "quick-start.png", "quick-result-3.png" })
            Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}

[Collection("BackKeyPlayTests")]
public sealed class BackKeyPlayTests : PlayRun
{
    /// <summary>
    /// Both rows make the same check from different starting scenes. Where the key leads is for the
    /// scripts to assert; here a wrong landing shows only as a non-zero exit code.
    /// </summary>
    [Theory]
    [InlineData("scripts/play/back-key.json", "StartScreen", "back-key-start.png")]
    [InlineData("scripts/play/back-key-boxes.json", "BoxesShowcase", "back-key-boxes.png")]
    public void Escape_leaves_every_screen_and_popup_by_its_back_button_and_lands_where_that_button_leads(string script, string scene, string shot)
    {
        var (code, output) = Play(RepositoryFile(script), scene);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}

[Collection("MidBattlePlayTests")]
public sealed class MidBattleRepeatTests : PlayRun
{
    /// <summary>
    /// Two repeatable runs of the same moment of a fight, broken parts and shards flying, give the same
    /// picture to the pixel: nothing the battle draws takes a number the fixed clock does not seed.
    /// </summary>
    [Fact]
    public void The_mid_battle_scene_draws_the_same_picture_on_every_repeatable_run()
    {
        // Holds the bytes of both pictures until the loop is over, as the comparison needs the two
        // runs side by side.
        var shots = new List<byte[]>();
        for (int run = 0; run < 2; run++)
        {
            // The run number goes into the picture's name and the data folder's name: the second
            // run neither overwrites the first picture nor starts from data the first one left.
            string shot = Path.Combine(m_folder, $"mid-battle-{run}.png");
            // Calls Run, not Play: no script is involved, the number of frames and the fixed clock
            // define the moment, and the options added by Play, such as the thinned drawing, are
            // absent. A run that fails to get a display is not repeated here either.
            var (code, output) = Run(["--scene", "MidBattleShowcase", "--frames", "90", "--fixed-clock", "--screenshot", shot,
                "--data-dir", Path.Combine(m_folder, $"data-{run}")], minutes: 3);
            Assert.True(code == 0, output);
            shots.Add(File.ReadAllBytes(shot));
        }
        // Compares the files byte for byte, without decoding them. Equal bytes prove equal
        // pictures; a single differing byte fails the test.
        Assert.True(shots[0].AsSpan().SequenceEqual(shots[1]), "the two runs drew different pictures");
    }
}

[Collection("CampaignPlayTests")]
public sealed class CampaignPlayTests : PlayRun
{
    [Fact]
    public void The_campaign_script_finishes_every_island_through_its_story_and_the_strip_to_the_closing_roll()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/campaign.json"), "StartScreen", minutes: 8);
        Assert.True(code == 0, output);
        // Starts with the names that fit no pattern. The first island's plain picture is here
        // because the loop below adds such a picture only from the second island on.
        var shots = new List<string> { "campaign-island1.png", "campaign-strip-end.png", "campaign-end.png" };
        // For five islands this gives 3 names from above, 2 for each island and 4 more for each of
        // the islands 2 to 5: 3 + 10 + 16 = 29 pictures.
        for (int k = 1; k <= 5; k++)
        {
            shots.Add($"campaign-island{k}-finished.png");
            shots.Add($"campaign-island{k}-claim.png");
            // The first island has no opening or rising pictures to look for, so it stops here
            // after its finished and claim pictures.
            if (k == 1) continue;
            shots.AddRange([$"campaign-island{k}-opened.png", $"campaign-island{k}-rising-castles.png", $"campaign-island{k}-rising-ground.png", $"campaign-island{k}.png"]);
        }
        // Stops at the first missing picture and names it; later ones may be missing as well.
        foreach (var shot in shots) Assert.True(File.Exists(Path.Combine(m_folder, shot)), shot + " was not saved");
    }
}
