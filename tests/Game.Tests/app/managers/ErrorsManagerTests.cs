/*
 * Checks the readable error report: which log entries it takes in, how many it keeps and how it is
 * laid out. Entries reach the manager either directly through Add or through the global log once
 * the manager has started. The first error and first exception are held apart from a window of the
 * latest hundred entries, and a total counts those that have dropped out of the window too.
 * Reports must also stay usable while other threads add entries.
 */
using Engine.Platform;
using Game.App.Managers;

namespace Game.Tests.App.Managers;

public class ErrorsManagerTests
{
    /// <summary>
    /// Builds the expected text of one entry: kind and message on one line, the stack on the next,
    /// then a line end.
    /// </summary>
    private static string Entry(string kind, string text, string stack) =>
        kind + ": " + text + Environment.NewLine + stack + Environment.NewLine;

    [Fact]
    public void The_report_keeps_the_first_error_the_last_hundred_entries_and_the_count()
    {
        using var world = new ManagersWorld();
        var errors = ManagersLocator.Get<ErrorsManager>();
        // With 150 entries and a window of 100, entries 51 to 150 remain, while e1 survives just
        // as the first error.
        for (int i = 1; i <= 150; i++) errors.Add("e" + i, "at " + i, LogType.Error);

        string report = errors.ToHumanReadable();
        string nl = Environment.NewLine;

        // The heading ends in a plain "\n" while the other breaks use the platform's line end, so
        // the two must not be unified here.
        Assert.StartsWith("First error: " + nl + Entry("Error", "e1", "at 1") + nl + nl + "Last 100 exceptions and errors from 150: \n", report);
        Assert.DoesNotContain("e50" + nl, report);
        Assert.Contains(Entry("Error", "e51", "at 51") + nl + nl + Entry("Error", "e52", "at 52"), report);
        // The last entry loses its trailing line end in the report, hence the trim.
        Assert.EndsWith(Entry("Error", "e150", "at 150").TrimEnd(), report);
    }

    [Fact]
    public void Only_errors_and_exceptions_of_the_log_are_collected_once_the_manager_has_started()
    {
        // This switch is static and would affect other tests, so the finally block restores it
        // even when an assertion fails.
        Log.WriteToConsole = false;
        try
        {
            using var world = new ManagersWorld();
            var errors = ManagersLocator.Get<ErrorsManager>();
            Log.Error("before start");
            // Running a frame starts the manager. The error logged before it is therefore absent
            // from the report, although the manager already existed.
            world.Loop.Frame(0.016f);

            Log.Warning("a warning");
            Log.Info("a line");
            Log.Assert(false, "an assert");
            Log.Exception(new InvalidOperationException("boom"));
            Log.Error("broken");

            string report = errors.ToHumanReadable();
            Assert.StartsWith("First exception: " + Environment.NewLine + "Exception: InvalidOperationException: boom", report);
            Assert.Contains("First error: " + Environment.NewLine + "Error: broken", report);
            // Five lines were logged after the start, but the warning, the info line and the
            // assert are not counted, which leaves 2.
            Assert.Contains("Last 2 exceptions and errors from 2: \n", report);
            Assert.DoesNotContain("warning", report);
            Assert.DoesNotContain("assert", report);
            Assert.DoesNotContain("before start", report);
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    [Fact]
    public void Errors_logged_on_other_threads_are_all_counted_and_the_report_stays_whole()
    {
        using var world = new ManagersWorld();
        var errors = ManagersLocator.Get<ErrorsManager>();
        const int threads = 8, each = 2000;
        var writers = Enumerable.Range(0, threads)
            .Select(t => new Thread(() => { for (int i = 0; i < each; i++) errors.Add($"t{t} e{i}", "", LogType.Error); }))
            .ToList();
        writers.ForEach(w => w.Start());
        // Reports taken meanwhile must not fail on a collection that changes under them.
        while (writers.Any(w => w.IsAlive)) errors.ToHumanReadable();
        writers.ForEach(w => w.Join());

        // The total must be exactly 8 x 2000 = 16000; a single lost update would change it.
        Assert.Contains($"Last 100 exceptions and errors from {threads * each}: \n", errors.ToHumanReadable());
    }

    [Fact]
    public void Nothing_collected_gives_an_empty_report()
    {
        using var world = new ManagersWorld();
        Assert.Equal(string.Empty, ManagersLocator.Get<ErrorsManager>().ToHumanReadable());
    }
}
