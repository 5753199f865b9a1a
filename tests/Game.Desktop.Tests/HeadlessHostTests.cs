/*
 * Runs the headless host inside the test process, with the error stream captured, to see that a
 * failed save at quit gives a message and exit code 1. It also checks how the state of the boot
 * task becomes a failure text.
 */
using Engine.Platform;

namespace Game.Desktop.Tests;

/// <summary>The headless host in this process, where a test can make the quit go wrong.</summary>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly TextWriter m_error = Console.Error;
    private readonly StringWriter m_captured = new();

    public HeadlessHostTests()
    {
        Application.Reset();
        Console.SetError(m_captured);
    }

    public void Dispose()
    {
        // The real stream goes back before the captured one is disposed, so nothing can write to a
        // closed writer.
        Console.SetError(m_error);
        Application.Reset();
        m_captured.Dispose();
    }

    [Fact]
    public void AQuitThatCouldNotSaveEndsWithAMessageAndANonZeroCode()
    {
        Application.Quitting += () => throw new IOException("No space left on device");

        int code = HeadlessHost.Run(frames: 5);

        Assert.Equal(1, code);
        Assert.Contains(DesktopProgram.QuitSaveFailedTitle, m_captured.ToString());
    }

    [Fact]
    public void AFailedBootIsReportedWithItsReasonOnlyOnceItHasEnded()
    {
        // A task that never completes is no failure yet.
        Assert.Null(DesktopProgram.StartFailure(new TaskCompletionSource<bool>().Task));
        Assert.Null(DesktopProgram.StartFailure(Task.FromResult(true)));
        Assert.Contains("No usable game configuration", DesktopProgram.StartFailure(Task.FromResult(false)));
        Assert.Contains("store is gone", DesktopProgram.StartFailure(Task.FromException<bool>(new InvalidOperationException("store is gone"))));
    }
}
