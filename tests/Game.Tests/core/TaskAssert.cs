namespace Game.Tests.Core;

internal static class TaskAssert
{
    /// <summary>The result of a task that must already have completed successfully.</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not completed successfully");
        return task.Result;
    }
}
