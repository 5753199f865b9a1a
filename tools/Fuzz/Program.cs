/*
 * Turns the arguments into round settings, then builds one target per requested kind and passes it
 * to Round, which mutates the target's originals case by case and sorts every outcome into
 * accepted, refused or fault. Two objects are shared by all the rounds: the logged list, filled by
 * the log handler and emptied before each case, and the watchdog, armed just before a case and
 * disarmed after it. Fault counts add up to the exit code, except that a hang ends the process
 * with code 3 from the watchdog's own thread.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Tools.Fuzz;

// Damages the game's stored and downloaded inputs from a seed and runs each through the real readers,
// the validator and a short battle or start. Prints one line per fault and a summary per kind; exits
// 1 when any fault was found, 2 on bad arguments. A case is reproduced by its seed, kind and number.
const string Usage = """
    usage: Fuzz [--seed N] [--count N] [--first N] [--kinds config,castle,block,profile,backend] [--case N]
                [--steps N] [--timeout SECONDS] [--csv FILE]
      --count    mutations of each kind (default 100)
      --case     runs only that case number of each kind (with the same seed)
      --first    the first case number (default 0), so one round can be split over processes
      --steps    battle steps for an accepted castle (default 20)
      --timeout  a case running longer is a hang (default 60)
      --csv      appends one line of figures per kind to the file
    FUZZ_LOG=1 shows the game's log; FUZZ_ORIGINALS=1 runs the undamaged inputs, which must all be accepted;
    FUZZ_DUMP=DIR writes each case's input to DIR/KIND-N.txt before it runs.
    """;

int seed = 1, count = 100, steps = 20, timeout = 60;
int? onlyCase = null;
int first = 0;
string? csv = null;
var kinds = new List<string> { "config", "castle", "block", "profile", "backend" };
// Copied before the options are read, because --kinds replaces the list and its names must still
// be checked against the full set.
var all = kinds.ToArray();
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is not read again as an option. When no value
    // follows, the index stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    int Number(string name, int min)
    {
        string text = Next();
        // Text outside the int range fails to parse and gets the same message as text that is no
        // number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new ArgumentException($"{name} must be a whole number of at least {min}, not '{text}'");
        return value;
    }
    try
    {
        switch (args[i])
        {
            case "-h" or "--help": Console.WriteLine(Usage); return 0;
            case "--seed": seed = Number("--seed", int.MinValue); break;
            case "--count": count = Number("--count", 0); break;
            case "--case": onlyCase = Number("--case", 0); break;
            case "--first": first = Number("--first", 0); break;
            case "--steps": steps = Number("--steps", 0); break;
            case "--timeout": timeout = Number("--timeout", 1); break;
            case "--csv": csv = Next(); break;
            case "--kinds":
                kinds = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                // A value such as "," leaves an empty list and is refused too. A repeated name is
                // kept, and its round runs twice.
                if (kinds.Count == 0 || kinds.FirstOrDefault(k => !all.Contains(k)) is { } unknown && unknown != null)
                    throw new ArgumentException($"--kinds takes some of {string.Join(", ", all)}");
                break;
            default: throw new ArgumentException($"unknown argument '{args[i]}'");
        }
    }
    catch (ArgumentException ex)
    {
        Console.Error.WriteLine("error: " + ex.Message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

string shippedConfig = File.ReadAllText(Path.Combine(Engine.Assets.Resources.Root, "GameConfiguration", "GameConfig.json"));

// The game logs every refusal; a fuzz round would drown in them, so only the faults are printed. An
// exception the game caught only to log it (an unobserved task, a failed frame) is a fault too.
Log.WriteToConsole = Environment.GetEnvironmentVariable("FUZZ_LOG") == "1";
// The list is its own lock, taken by the handler and by Round, since a log entry may come from
// another thread.
var logged = new List<string>();
Log.MessageReceived += entry =>
{
    if (entry.Type == LogType.Exception) lock (logged) logged.Add(entry.Message + "\n" + entry.StackTrace);
};

var watchdog = new Watchdog(TimeSpan.FromSeconds(timeout));
int totalFaults = 0;
foreach (var kind in kinds)
{
    // Each kind starts the game afresh: a start resets the managers every earlier kind used.
    using var bench = kind is "castle" or "block" ? new BattleBench(steps) : null;
    // The bench exists for exactly the two kinds that take it, and it is disposed when this pass
    // of the loop ends. The last arm can only be "backend", as the names were checked above.
    FuzzTarget target = kind switch
    {
        "config" => new ConfigTarget(shippedConfig, steps),
        "castle" => new CastleTarget(bench!),
        "block" => new BlockTarget(bench!),
        "profile" => new ProfileTarget(ProfileTarget.Make(), steps),
        _ => new BackendTarget(shippedConfig),
    };
    var figures = Round(target, seed, first, count, onlyCase, watchdog, logged);
    totalFaults += figures.faults;
    // Refused is what remains, as a case ends in just one way: 100 cases with 60 accepted and 3
    // faults leave 37 refused.
    string line = string.Create(CultureInfo.InvariantCulture,
        $"{kind}: {figures.cases} cases, {figures.accepted} accepted, {figures.cases - figures.accepted - figures.faults} refused, {figures.faults} faults, {figures.seconds:F1} s");
    Console.WriteLine(line);
    if (csv != null)
    {
        // Must be asked before AppendText, which creates the file; afterwards the header would
        // never be written.
        bool header = !File.Exists(csv);
        using var writer = File.AppendText(csv);
        if (header) writer.WriteLine("kind,seed,firstCase,cases,accepted,refused,faults,unhandled,acceptedThenFailed,seconds");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind},{seed},{first},{figures.cases},{figures.accepted},{figures.cases - figures.accepted - figures.faults},{figures.faults},{figures.unhandled},{figures.acceptedThenFailed},{figures.seconds:F1}"));
    }
}
Console.WriteLine(totalFaults == 0 ? "no faults" : $"{totalFaults} faults");
return totalFaults == 0 ? 0 : 1;

static (int cases, int accepted, int faults, int unhandled, int acceptedThenFailed, double seconds) Round(FuzzTarget target, int seed, int first, int count, int? onlyCase, Watchdog watchdog,
    List<string> logged)
{
    int cases = 0, accepted = 0, unhandled = 0, later = 0;
    var clock = Stopwatch.StartNew();
    // With --case 7 the range is 7 up to 8, a single pass; with --first 200 --count 100 it is 200
    // to 299.
    for (int index = onlyCase ?? first; index < (onlyCase + 1 ?? first + count); index++)
    {
        // Every choice of the case is drawn from this one generator, so adding or reordering draws
        // changes what an already reported seed and case number reproduce.
        var random = Mutator.ForCase(seed, target.kind, index);
        string input = target.originals[random.Next(target.originals.Count)];
        var applied = new List<Mutation>();
        // Draws 0 to 6 give one mutation; 7 to 9 give two or three, with equal chance. Each works
        // on the result of the one before.
        int rounds = random.Next(10) < 7 ? 1 : 2 + random.Next(2);
        if (Environment.GetEnvironmentVariable("FUZZ_ORIGINALS") == "1") rounds = 0;
        for (int r = 0; r < rounds; r++)
        {
            var (mutation, text) = Mutator.Mutate(input, random);
            applied.Add(mutation);
            input = text;
        }
        // Never negative. Targets derive their own choices from it: a profile case with 25 gives
        // 25 % 12 = 1 and is stored as a real.
        int caseSeed = random.Next();
        if (Environment.GetEnvironmentVariable("FUZZ_DUMP") is { Length: > 0 } dump)
            File.WriteAllText(Path.Combine(dump, $"{target.kind}-{index}.txt"), input);
        string what = $"{target.kind} case {index} (seed {seed}; {string.Join(", ", applied.Select(Mutator.Describe))})";
        cases++;
        watchdog.Arm(what);
        lock (logged) logged.Clear();
        try
        {
            bool ok = target.Run(input, caseSeed);
            string? exception;
            lock (logged) exception = logged.FirstOrDefault();
            // Overrides whatever Run returned. It is thrown before accepted is raised, so the case
            // counts once, as unhandled.
            if (exception != null) throw new LoggedException(exception);
            if (ok) accepted++;
        }
        catch (AcceptedButFailed ex)
        {
            later++;
            Console.WriteLine($"FAULT accepted then failed: {what}: {ex.Message}");
            if (ex.InnerException != null) Console.WriteLine(Trim(ex.InnerException.ToString()));
        }
        catch (Exception ex)
        {
            // DataLost lands here as well, since only AcceptedButFailed has its own handler.
            unhandled++;
            Console.WriteLine($"FAULT unhandled {ex.GetType().Name}: {what}: {ex.Message}");
            Console.WriteLine(Trim(ex.ToString()));
        }
        finally
        {
            watchdog.Disarm();
        }
    }
    return (cases, accepted, unhandled + later, unhandled, later, clock.Elapsed.TotalSeconds);
}

static string Trim(string trace) => string.Join('\n', trace.Split('\n').Take(12));

/// <summary>An exception the game caught and logged rather than handled.</summary>
internal sealed class LoggedException(string entry) : Exception("logged: " + entry);

/// <summary>Ends the process when one case runs past its time: the game is single-threaded, so a hang cannot be left behind.</summary>
internal sealed class Watchdog
{
    private readonly TimeSpan m_limit;
    private string? m_case;
    /// <summary>
    /// A Stopwatch timestamp; long.MaxValue means no case is running, so the watching thread never
    /// finds it passed.
    /// </summary>
    private long m_deadline = long.MaxValue;

    public Watchdog(TimeSpan limit)
    {
        m_limit = limit;
        // A background thread does not keep the process alive once the main code returns.
        var thread = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
        thread.Start();
    }

    public void Arm(string what)
    {
        m_case = what;
        // Set after the name, so that when the watching thread sees the new deadline it also
        // reports the right case.
        Interlocked.Exchange(ref m_deadline, Stopwatch.GetTimestamp() + (long)(m_limit.TotalSeconds * Stopwatch.Frequency));
    }

    public void Disarm() => Interlocked.Exchange(ref m_deadline, long.MaxValue);

    private void Watch()
    {
        while (true)
        {
            // Polling means a hang is noticed up to about a quarter of a second late.
            Thread.Sleep(250);
            if (Stopwatch.GetTimestamp() <= Interlocked.Read(ref m_deadline)) continue;
            Console.WriteLine($"FAULT hang: {m_case} ran longer than {m_limit.TotalSeconds} s");
            Console.Out.Flush();
            // Nothing after this runs: the remaining cases are dropped and the current kind gets
            // no summary or CSV line.
            Environment.Exit(3);
        }
    }
}
