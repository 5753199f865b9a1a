/*
 * Checks that waiting for a UI event yields a task completed by the next invocation. Await
 * subscribes at once, so each test starts waiting before it invokes, then reads the result through
 * Done, which fails instead of blocking if the task is unfinished. The last test drives the same
 * idea through a real button and a game loop, where frames must run before awaiting code resumes.
 */
using Async;
using static Game.Tests.Core.TaskAssert;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using VModules.Buttons;

namespace Game.Tests.Core.Async;

public class AsyncEventAwaiterTests
{
    [Fact]
    public void Only_the_first_invocation_is_delivered_and_the_listener_leaves()
    {
        var e = new UIEvent<int, string>();
        var task = AsyncEventAwaiter.Await(e);
        Assert.Equal(1, e.ListenerCount);
        e.Invoke(3, "three");
        // This second call comes after the listener has left, so it must neither throw nor replace
        // (3, "three").
        e.Invoke(4, "four");
        Assert.Equal((3, "three"), Done(task));
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Every_arity_packs_its_arguments_in_order()
    {
        var none = new UIEvent();
        var one = new UIEvent<string>();
        var three = new UIEvent<int, int, int>();
        var four = new UIEvent<int, int, int, int>();
        var t0 = AsyncEventAwaiter.Await(none);
        var t1 = AsyncEventAwaiter.Await(one);
        var t3 = AsyncEventAwaiter.Await(three);
        var t4 = AsyncEventAwaiter.Await(four);
        Assert.False(t0.IsCompleted || t1.IsCompleted || t3.IsCompleted || t4.IsCompleted);
        none.Invoke();
        one.Invoke("x");
        three.Invoke(1, 2, 3);
        four.Invoke(1, 2, 3, 4);
        Assert.True(t0.IsCompletedSuccessfully);
        Assert.Equal("x", Done(t1));
        Assert.Equal((1, 2, 3), Done(t3));
        Assert.Equal((1, 2, 3, 4), Done(t4));
    }

    [Fact]
    public void An_absent_event_gives_a_completed_default_result()
    {
        // The casts choose the overload, as a bare null would fit several. With two arguments the
        // default is a tuple of defaults, (0, null), not a null.
        Assert.True(AsyncEventAwaiter.Await((UIEvent?)null).IsCompletedSuccessfully);
        Assert.Null(Done(AsyncEventAwaiter.Await((UIEvent<string>?)null)));
        Assert.Equal((0, (string?)null), Done(AsyncEventAwaiter.Await((UIEvent<int, string?>?)null)));
    }

    [Fact]
    public void WaitTap_completes_at_the_first_tap_and_awaiting_code_resumes_on_the_main_thread()
    {
        using var loop = new GameLoop();
        var button = new GameObject("button").AddComponent<VButtonUI>();
        int thread = Environment.CurrentManagedThreadId;
        bool sameThread = false;
        // The returned task ends only after the thread comparison has run, so its completion also
        // means sameThread is set.
        async Task Wait()
        {
            await TasksHelper.WaitTap(button);
            sameThread = Environment.CurrentManagedThreadId == thread;
        }
        var waiting = Wait();
        loop.RunFrames(2);
        Assert.False(waiting.IsCompleted);

        Tap(button, 1f);
        // The second tap arrives before the frame in which the waiter resumes, and must do no
        // harm.
        Tap(button, 5f);
        loop.RunFrames(1);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.True(sameThread);
    }

    private static void Tap(VButtonUI button, float at)
    {
        button.button.Press(at);
        button.button.Release();
    }
}
