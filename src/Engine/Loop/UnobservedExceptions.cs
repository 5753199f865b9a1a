using Engine.Platform;

namespace Engine.Loop;

/// <summary>Exceptions of tasks nobody awaited would vanish; they go to the log instead.</summary>
internal static class UnobservedExceptions
{
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            foreach (var ex in e.Exception.Flatten().InnerExceptions) Log.Exception(ex);
            e.SetObserved();
        };
    }
}
