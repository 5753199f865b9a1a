using Engine.UI;

namespace Async;

/// <summary>
/// Turns the next invocation of a UI event into a task. The listener removes itself on that
/// invocation; with no invocation the task never completes and the listener stays.
/// </summary>
public static class AsyncEventAwaiter
{
    public static async Task Await(UIEvent? e)
    {
        if (e == null) return;
        var token = new AsyncToken();
        void Listener()
        {
            e.RemoveListener(Listener);
            token.Finish();
        }
        e.AddListener(Listener);
        await token.Run();
    }

    public static Task<T0> Await<T0>(UIEvent<T0>? e)
    {
        if (e == null) return Task.FromResult<T0>(default!);
        return AwaitCore<T0>(finish =>
        {
            void Listener(T0 a)
            {
                e.RemoveListener(Listener);
                finish(a);
            }
            e.AddListener(Listener);
        });
    }

    public static Task<(T0, T1)> Await<T0, T1>(UIEvent<T0, T1>? e)
    {
        if (e == null) return Task.FromResult<(T0, T1)>(default);
        return AwaitCore<(T0, T1)>(finish =>
        {
            void Listener(T0 a, T1 b)
            {
                e.RemoveListener(Listener);
                finish((a, b));
            }
            e.AddListener(Listener);
        });
    }

    public static Task<(T0, T1, T2)> Await<T0, T1, T2>(UIEvent<T0, T1, T2>? e)
    {
        if (e == null) return Task.FromResult<(T0, T1, T2)>(default);
        return AwaitCore<(T0, T1, T2)>(finish =>
        {
            void Listener(T0 a, T1 b, T2 c)
            {
                e.RemoveListener(Listener);
                finish((a, b, c));
            }
            e.AddListener(Listener);
        });
    }

    public static Task<(T0, T1, T2, T3)> Await<T0, T1, T2, T3>(UIEvent<T0, T1, T2, T3>? e)
    {
        if (e == null) return Task.FromResult<(T0, T1, T2, T3)>(default);
        return AwaitCore<(T0, T1, T2, T3)>(finish =>
        {
            void Listener(T0 a, T1 b, T2 c, T3 d)
            {
                e.RemoveListener(Listener);
                finish((a, b, c, d));
            }
            e.AddListener(Listener);
        });
    }

    private static async Task<Data> AwaitCore<Data>(Action<Action<Data>> subscribe)
    {
        // Each wait has a token of its own that is run once, so nothing can supersede it.
        var token = new AsyncToken<Data>(supersededResult: default!);
        subscribe(token.Finish);
        return await token.Run();
    }
}
