namespace Game.Tests.Core.Timers;

/// <summary>Puts a hand-driven clock under the timers made while it is alive.</summary>
internal sealed class FakeClock : IDisposable
{
    private readonly Func<double> m_previous = global::Timers.Timer.clock;
    public double now;

    public FakeClock(Func<double>? source = null) => global::Timers.Timer.clock = source ?? (() => now);

    public void Dispose() => global::Timers.Timer.clock = m_previous;
}
