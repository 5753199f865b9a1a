namespace Async;

/// <summary>
/// A one-shot completion signal: <see cref="Run"/> hands out a task that <see cref="Finish"/>
/// completes. Running again completes a still pending task first; a finish while nothing is pending
/// is not remembered.
/// </summary>
public class AsyncToken
{
    private TaskCompletionSource? m_task;

    public bool hasTask => m_task != null;

    public Task Run()
    {
        ReleaseTask();
        var task = new TaskCompletionSource();
        m_task = task;
        return task.Task;
    }

    public void Finish() => ReleaseTask();

    private void ReleaseTask()
    {
        var task = m_task;
        if (task == null) return;
        // Forgotten first: code resuming from the completion may run the token again.
        m_task = null;
        task.SetResult();
    }
}

/// <summary>
/// The typed form: the task's result is the value given to <see cref="Finish"/>. A run that is
/// superseded by the next <see cref="Run"/> completes with the superseded result, which every
/// owner names when it makes the token: a wait whose default value means success (a rewarded
/// video's Success is 0) would otherwise read a superseded wait as a success.
/// </summary>
public class AsyncToken<Data>
{
    public sealed class DataWrapper
    {
        public Data data = default!;
    }

    private readonly Data m_supersededResult;
    private (TaskCompletionSource<Data> Source, DataWrapper Wrapper)? m_task;

    /// <param name="supersededResult">What a wait receives when the next <see cref="Run"/> supersedes it.</param>
    public AsyncToken(Data supersededResult) => m_supersededResult = supersededResult;

    public bool hasTask => m_task != null;

    public Task<Data> Run()
    {
        ReleaseTask(m_supersededResult);
        var task = (new TaskCompletionSource<Data>(), new DataWrapper());
        m_task = task;
        return task.Item1.Task;
    }

    public void Finish(Data data) => ReleaseTask(data);

    private void ReleaseTask(Data data)
    {
        if (m_task is not { } task) return;
        m_task = null;
        task.Wrapper.data = data;
        task.Source.SetResult(task.Wrapper.data);
    }
}
