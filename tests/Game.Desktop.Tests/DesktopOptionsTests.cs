/*
 * Feeds command lines to the options parser and checks what it reads or why it refuses. Parse
 * returns null with a reason for a bad line and an options object for a good one, so most tests
 * look at a property, or at a fragment of the error. Each line is written as one string and cut
 * into arguments by Split. The last test also checks how the arguments are rebuilt for a restart.
 */
namespace Game.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign. Options left out
    /// stay null or false, as the empty line shows.
    /// </summary>
    [Theory]
    [InlineData("", null, null, false, null)]
    [InlineData("--frames 120", 120, null, false, null)]
    [InlineData("--frames=5 --headless", 5, null, true, null)]
    [InlineData("--screenshot out/shot.png --frames 2", 2, "out/shot.png", false, null)]
    [InlineData("--data-dir /tmp/d --headless", null, null, true, "/tmp/d")]
    [InlineData("--screenshot=a.png", null, "a.png", false, null)]
    public void ValidCommandLinesAreRead(string line, int? frames, string? screenshot, bool headless, string? dataDir)
    {
        var options = DesktopOptions.Parse(Split(line), out var error);

        // The error is passed as the message, so a refused line fails with the parser's own
        // reason.
        Assert.True(options != null, error);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(dataDir, options.DataDir);
        Assert.False(options.Help);
    }

    /// <summary>
    /// The clock is repeatable when asked for and also whenever a play is named; a frame count
    /// alone does not bring it.
    /// </summary>
    [Theory]
    [InlineData("--frames 60", false)]
    [InlineData("--fixed-clock", true)]
    [InlineData("--scene MapScene --play s.json", true)] // a play repeats itself without being asked
    public void A_play_runs_under_the_fixed_clock(string line, bool repeatable) =>
        Assert.Equal(repeatable, DesktopOptions.Parse(Split(line), out _)!.RepeatableClock);

    /// <summary>
    /// Only a fragment of each message is compared, so the wording around it may change. An option
    /// is not swallowed as a value: in '--data-dir --headless' the folder is missing, and in
    /// '--castles Castle1 --seed 2' the second castle is. 99999999999 is beyond the int range and
    /// is refused like 'ten', not wrapped round. Some options are valid alone but refused together,
    /// or refused without --play.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--frames ten", "positive whole number")]
    [InlineData("--frames 99999999999", "positive whole number")]
    [InlineData("--screenshot", "needs a file path")]
    [InlineData("--data-dir --headless", "needs a folder")]
    [InlineData("--headless --screenshot x.png", "cannot be used with --headless")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--development=1", "takes no value")]
    [InlineData("--fixed-clock=yes", "takes no value")]
    [InlineData("--scene", "needs a scene name")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("stray", "Unknown option 'stray'")]
    [InlineData("--castles Castle1", "needs two castle ids")]
    [InlineData("--castles Castle1 --seed 2", "needs two castle ids")]
    [InlineData("--seed x", "needs a whole number, not 'x'")]
    [InlineData("--stage", "--stage needs a whole number")]
    [InlineData("--placement-seed 1.5", "--placement-seed needs a whole number, not '1.5'")]
    [InlineData("--seed", "needs a whole number")]
    [InlineData("--play s.json --play-from 0", "needs a step number from 1, not '0'")]
    [InlineData("--play s.json --play-from x", "needs a step number from 1, not 'x'")]
    [InlineData("--play-from 3", "--play-from needs --play")]
    [InlineData("--fixed-clock --frames 90 --draw-every 10", "--draw-every needs --play")]
    [InlineData("--play s.json --draw-every 0", "needs a positive whole number, not '0'")]
    [InlineData("--play s.json --draw-every", "needs a positive whole number")]
    [InlineData("--play s.json --draw-every 10 --screenshot end.png", "cannot be used with --screenshot")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string reason)
    {
        Assert.Null(DesktopOptions.Parse(Split(line), out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Help is a normal result and not an error, with or without other options on the line.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 3 --help")]
    public void HelpIsRecognised(string line) => Assert.True(DesktopOptions.Parse(Split(line), out _)!.Help);

    [Theory]
    [InlineData("--scene CastleGeneratorTest --frames 60", "CastleGeneratorTest")]
    [InlineData("--scene=Other", "Other")]
    [InlineData("--frames 2", null)]
    public void A_scene_can_be_named(string line, string? scene) => Assert.Equal(scene, DesktopOptions.Parse(Split(line), out _)!.Scene);

    [Theory]
    [InlineData("", false)]
    [InlineData("--headless --frames 2", false)]
    [InlineData("--development --headless", true)]
    public void A_development_build_is_only_what_is_asked_for(string line, bool development) =>
        Assert.Equal(development, DesktopOptions.Parse(Split(line), out _)!.Development);

    [Fact]
    public void The_battle_scene_takes_two_castles_and_a_seed()
    {
        // One option takes two values here, and -4 is read as the seed although it starts with a
        // dash.
        var options = DesktopOptions.Parse(Split("--scene BattleShowcase --castles Castle3 Castle7 --seed -4 --frames 9"), out _)!;
        Assert.Equal(("Castle3", "Castle7"), options.Castles);
        Assert.Equal(-4, options.Seed);
        Assert.Equal(9, options.Frames);
    }

    [Fact]
    public void The_castle_generator_scene_takes_a_stage_and_its_two_seeds()
    {
        // The joined form carries a negative number too: '=-2' gives -2.
        var options = DesktopOptions.Parse(Split("--scene CastleGeneratorTest --stage 9 --blocks-seed 3 --placement-seed=-2"), out _)!;
        Assert.Equal((9, 3, -2), (options.GeneratorStage, options.GeneratorBlocksSeed, options.GeneratorPlacementSeed));
    }

    /// <summary>
    /// The step is read from the line, then cut from the arguments in either form while the rest
    /// keep their order. '--play-from=7 --play s.json' gives step 7 and leaves '--play s.json', so
    /// a restart can add its own step without an old one beside it.
    /// </summary>
    [Theory]
    [InlineData("--play s.json --data-dir d", 1, "--play s.json --data-dir d")]
    [InlineData("--play s.json --play-from 4 --data-dir d", 4, "--play s.json --data-dir d")]
    [InlineData("--play-from=7 --play s.json", 7, "--play s.json")]
    [InlineData("--play s.json --draw-every 10 --play-from 2", 2, "--play s.json --draw-every 10")]
    public void A_restart_starts_again_with_the_same_options_and_only_its_own_step(string line, int from, string relaunched)
    {
        Assert.Equal(from, DesktopOptions.Parse(Split(line), out _)!.PlayFrom);
        Assert.Equal(relaunched, string.Join(' ', DesktopProgram.WithoutPlayFrom(Split(line))));
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments instead of one empty argument.
    /// There is no quoting, so a value in these tests cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
