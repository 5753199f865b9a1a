using System.Collections;
using Engine.Loop;
using Engine.Objects;

namespace VModules.GameConfiguration;

/// <summary>
/// Runs web requests as frame routines so their completions arrive on the main thread. The runner
/// object outlives scene changes: a request in flight must not die with the scene that started it.
/// </summary>
public static class WebRequestHelper
{
    private static WebRequestRunner? s_routineRunner;
    private static int m_runnerCounter;

    /// <summary>Requests in flight.</summary>
    public static int runnerCounter => m_runnerCounter;

    public static WebRequestRunner? routineRunner => s_routineRunner != null && !s_routineRunner.IsDestroyed ? s_routineRunner : null;

    public static void StartWebRequest(WebRequest request, Action<WebRequest>? onComplete, bool autoDispose)
    {
        if (routineRunner == null)
        {
            // Requests counted against a runner whose world has gone died with it.
            m_runnerCounter = 0;
            var owner = new GameObject(nameof(WebRequestHelper));
            GameObject.DontDestroyOnLoad(owner);
            s_routineRunner = owner.AddComponent<WebRequestRunner>();
        }
        s_routineRunner!.StartCoroutine(SendRequest(request, onComplete, autoDispose));
    }

    private static IEnumerator SendRequest(WebRequest request, Action<WebRequest>? onComplete, bool autoDispose)
    {
        m_runnerCounter++;
        var sending = request.SendAsync();
        yield return new WaitForTask(sending);
        m_runnerCounter--;
        try
        {
            onComplete?.Invoke(request);
        }
        finally
        {
            if (autoDispose) request.Dispose();
            if (m_runnerCounter == 0 && routineRunner is { } runner)
            {
                GameObject.Destroy(runner.GameObject);
                s_routineRunner = null;
            }
        }
    }

    /// <summary>The component that carries the request routines.</summary>
    public sealed class WebRequestRunner : Component
    {
    }
}
