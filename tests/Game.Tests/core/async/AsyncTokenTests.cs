/*
 * Checks a token that hands out one pending task at a time and completes it on demand. Run starts
 * a wait and Finish ends it; a Run during a pending wait completes the older task first, so no
 * waiter is left hanging. The typed token also carries a value, and gives overtaken waits the
 * result named in its constructor.
 */
using Async;
using static Game.Tests.Core.TaskAssert;

namespace Game.Tests.Core.Async;

public class AsyncTokenTests
{
    private enum VideoStatus { Success = 0, Failed = 1 }

    [Fact]
    public void Run_completes_only_at_Finish_and_an_idle_Finish_is_not_remembered()
    {
        var token = new AsyncToken();
        token.Finish();
        Assert.False(token.hasTask);

        var task = token.Run();
        Assert.True(token.hasTask);
        Assert.False(task.IsCompleted);
        token.Finish();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(token.hasTask);
        // Finishing an idle token leaves no trace: the Run that follows is still pending, and is a
        // new task rather than the finished one.
        token.Finish();

        var next = token.Run();
        Assert.NotSame(task, next);
        Assert.False(next.IsCompleted);
    }

    [Fact]
    public void A_second_Run_completes_the_pending_task_first()
    {
        var token = new AsyncToken();
        var first = token.Run();
        var second = token.Run();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void The_typed_token_passes_the_finish_value_once()
    {
        var token = new AsyncToken<string>("superseded");
        var task = token.Run();
        token.Finish("done");
        token.Finish("late");
        Assert.Equal("done", Done(task));
    }

    [Fact]
    public void A_superseded_typed_wait_completes_with_its_superseded_result_not_the_default()
    {
        var video = new AsyncToken<VideoStatus>(VideoStatus.Failed);
        var superseded = video.Run();
        // This Run overtakes the first wait, which gets Failed from the constructor; the later
        // Finish value reaches only the current wait.
        var current = video.Run();
        Assert.Equal(VideoStatus.Failed, Done(superseded));
        video.Finish(VideoStatus.Success);
        Assert.Equal(VideoStatus.Success, Done(current));
    }

    [Fact]
    public void The_typed_token_cannot_be_made_without_naming_its_superseded_result()
    {
        // No parameterless or defaulted constructor: an owner that forgot the choice would read a
        // superseded wait as the type's default, which for a video status is Success.
        var constructors = typeof(AsyncToken<VideoStatus>).GetConstructors();
        // Assert.All passes on an empty collection, so the presence of a public constructor is
        // checked first.
        Assert.NotEmpty(constructors);
        Assert.All(constructors, c =>
        {
            Assert.NotEmpty(c.GetParameters());
            Assert.DoesNotContain(c.GetParameters(), p => p.HasDefaultValue);
        });
    }

    [Fact]
    public void Code_resuming_from_Finish_may_run_the_token_again()
    {
        var token = new AsyncToken();
        Task? rerun = null;
        // Synchronous continuation makes the inner Run happen while Finish is still executing. The
        // token must therefore let go of the old task before completing it; clearing it afterwards
        // would discard the new wait and leave hasTask false. Here task is the continuation, so
        // its completion shows that the rerun has happened.
        var task = token.Run().ContinueWith(_ => rerun = token.Run(), TaskContinuationOptions.ExecuteSynchronously);
        token.Finish();
        Assert.True(task.IsCompleted);
        Assert.NotNull(rerun);
        Assert.False(rerun!.IsCompleted);
        Assert.True(token.hasTask);
    }
}
