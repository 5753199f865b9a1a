using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed record DesktopOptions
{
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public bool Help { get; init; }

    /// <summary>Run as a development build (development-only paths such as the profile wipe are live).</summary>
    public bool Development { get; init; }

    /// <summary>Print the names <c>--scene</c> takes, one a line, and exit.</summary>
    public bool ListScenes { get; init; }

    /// <summary>A developer scene to open instead of the first screen.</summary>
    public string? Scene { get; init; }

    /// <summary>The two shipped castles the battle scene fights (left, right); none picks the two largest.</summary>
    public (string Left, string Right)? Castles { get; init; }

    /// <summary>The battle scene's random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The castle generator scene's player stage, block seed and placement seed.</summary>
    public int? GeneratorStage { get; init; }
    public int? GeneratorBlocksSeed { get; init; }
    public int? GeneratorPlacementSeed { get; init; }

    /// <summary>A scripted player's JSON steps, played in the window in place of the mouse and keyboard.</summary>
    public string? PlayScriptPath { get; init; }

    /// <summary>The step, from 1, the play script begins at: a "restart" step starts the game again with it.</summary>
    public int PlayFrom { get; init; } = 1;

    /// <summary>
    /// With a play, only every Nth frame is drawn (and each frame a screenshot step takes) and frames
    /// follow each other at once; the play runs the same frames either way. 1 draws every frame at the normal rate.
    /// </summary>
    public int DrawEvery { get; init; } = 1;

    /// <summary>
    /// Frames of exactly 1/60 s, a clock that starts at a fixed date and follows the frames, and
    /// seeded randomness: the same frame count draws the same picture on every run (golden screenshots).
    /// </summary>
    public bool FixedClock { get; init; }

    /// <summary>
    /// Whether this run keeps the fixed clock: asked for, or playing a script. A scripted play is a
    /// check, and a check that a fight is won must see the same fight every run, whatever the machine's speed.
    /// </summary>
    public bool RepeatableClock => FixedClock || PlayScriptPath != null;

    /// <summary>A PNG file to check instead of running the game (used by CI).</summary>
    public string? CheckPngPath { get; init; }

    public const string Usage =
        """
        usage: Game.Desktop [options]

          --frames N          run N frames, then exit
          --screenshot PATH   save the last frame as a PNG image at exit (needs the window)
          --headless          no window: draw nothing and step the loop as fast as it goes
          --data-dir DIR      keep the player's data in DIR instead of the user data folder
          --scene NAME        open the developer scene NAME instead of the first screen
          --castles A B       the shipped castles BattleShowcase fights (default: the two largest)
          --seed N            the seed of BattleShowcase's battle (default 1)
          --stage N, --blocks-seed N, --placement-seed N
                              CastleGeneratorTest's player stage (default 5) and seeds (default 1)
          --play SCRIPT       play the JSON steps of SCRIPT in the window instead of the mouse and keys,
                              under the fixed clock (below), so a play repeats itself exactly
          --play-from N       begin the play script at its step N (a "restart" step starts the game so)
          --draw-every N      with --play: draw only every Nth frame and each one a screenshot step takes,
                              and run the frames as fast as they go; the play is the same (default 1)
          --list-scenes       print the names --scene takes, one a line
          --fixed-clock       frames of 1/60 s, a clock from a fixed date that follows them, seeded
                              randomness: the same frames draw the same pictures (golden screenshots)
          --development       run as a development build (also GAME_DEVELOPMENT_BUILD=1)
          --check-png PATH    exit 0 when the PNG image at PATH has more than one colour
          --help              show this help
        """;

    /// <summary>Reads the arguments; on failure the error says what was wrong and the options are null.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new DesktopOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is int eq and > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // The value of an option that names something; null when it is missing, with the reason.
            string? Named(string what, out string missing)
            {
                var v = Value();
                missing = string.IsNullOrWhiteSpace(v) ? $"{arg} needs {what}." : string.Empty;
                return missing.Length == 0 ? v : null;
            }

            // The value of an option that counts from 1; null when it is missing or not such a number, with the reason.
            int? Positive(string what, out string wrong)
            {
                var v = Value();
                wrong = string.Empty;
                if (v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                wrong = $"{arg} needs {what}{(v == null ? "" : $", not '{v}'")}.";
                return null;
            }

            // The value of an option that takes any whole number; null when it is missing or not one, with the reason.
            int? Whole(string name, out string wrong)
            {
                var v = Value();
                wrong = string.Empty;
                if (v != null && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
                wrong = $"{name} needs a whole number{(v == null ? "" : $", not '{v}'")}.";
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--list-scenes":
                    if (inlineValue != null) { error = "--list-scenes takes no value."; return null; }
                    options = options with { ListScenes = true };
                    break;
                case "--headless":
                    if (inlineValue != null) { error = "--headless takes no value."; return null; }
                    options = options with { Headless = true };
                    break;
                case "--fixed-clock":
                    if (inlineValue != null) { error = "--fixed-clock takes no value."; return null; }
                    options = options with { FixedClock = true };
                    break;
                case "--development":
                    if (inlineValue != null) { error = "--development takes no value."; return null; }
                    options = options with { Development = true };
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (v == null) { error = "--frames needs a number of frames."; return null; }
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{v}'.";
                        return null;
                    }
                    options = options with { Frames = n };
                    break;
                }
                case "--screenshot":
                    if (Named("a file path", out error) is not { } screenshotPath) return null;
                    options = options with { ScreenshotPath = screenshotPath };
                    break;
                case "--data-dir":
                    if (Named("a folder", out error) is not { } dataDir) return null;
                    options = options with { DataDir = dataDir };
                    break;
                case "--play":
                    if (Named("a script file", out error) is not { } play) return null;
                    options = options with { PlayScriptPath = play };
                    break;
                case "--play-from":
                    if (Positive("a step number from 1", out error) is not { } from) return null;
                    options = options with { PlayFrom = from };
                    break;
                case "--draw-every":
                    if (Positive("a positive whole number", out error) is not { } every) return null;
                    options = options with { DrawEvery = every };
                    break;
                case "--scene":
                    if (Named("a scene name", out error) is not { } scene) return null;
                    options = options with { Scene = scene };
                    break;
                case "--castles":
                {
                    if (inlineValue != null) { error = "--castles takes two castle ids after it, not '='."; return null; }
                    if (i + 2 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal)
                        || string.IsNullOrWhiteSpace(args[i + 1]) || string.IsNullOrWhiteSpace(args[i + 2]))
                    {
                        error = "--castles needs two castle ids: the left castle's and the right one's.";
                        return null;
                    }
                    options = options with { Castles = (args[i + 1], args[i + 2]) };
                    i += 2;
                    break;
                }
                case "--seed":
                    if (Whole("--seed", out error) is not { } seed) return null;
                    options = options with { Seed = seed };
                    break;
                case "--stage":
                    if (Whole("--stage", out error) is not { } stage) return null;
                    options = options with { GeneratorStage = stage };
                    break;
                case "--blocks-seed":
                    if (Whole("--blocks-seed", out error) is not { } blocksSeed) return null;
                    options = options with { GeneratorBlocksSeed = blocksSeed };
                    break;
                case "--placement-seed":
                    if (Whole("--placement-seed", out error) is not { } placementSeed) return null;
                    options = options with { GeneratorPlacementSeed = placementSeed };
                    break;
                case "--check-png":
                    if (Named("a file path", out error) is not { } checkPngPath) return null;
                    options = options with { CheckPngPath = checkPngPath };
                    break;
                default:
                    error = $"Unknown option '{args[i]}'. Try --help.";
                    return null;
            }
        }
        if (options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        if (options.PlayFrom != 1 && options.PlayScriptPath == null)
        {
            error = "--play-from needs --play.";
            return null;
        }
        if (options.Headless && options.PlayScriptPath != null)
        {
            error = "--play needs the window; it cannot be used with --headless.";
            return null;
        }
        if (options.DrawEvery != 1 && options.PlayScriptPath == null)
        {
            error = "--draw-every needs --play.";
            return null;
        }
        // The picture at exit would be of a frame that may not have been drawn; a play's screenshot steps take its pictures.
        if (options.DrawEvery != 1 && options.ScreenshotPath != null)
        {
            error = "--draw-every cannot be used with --screenshot; a screenshot step of the play takes the picture.";
            return null;
        }
        return options;
    }
}
