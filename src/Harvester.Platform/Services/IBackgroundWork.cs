namespace Harvester.Platform.Services;

/// <summary>
/// Runs work off the frame loop's thread: a network request and the reading of its answer. The work item is the
/// caller's own object, so handing it over allocates nothing on the frame loop's thread.
/// </summary>
public interface IBackgroundWork
{
    void Post(IThreadPoolWorkItem work);
}

/// <summary>The runtime's thread pool.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public static readonly ThreadPoolWork Instance = new();

    public void Post(IThreadPoolWorkItem work) => ThreadPool.UnsafeQueueUserWorkItem(work, preferLocal: false);
}

/// <summary>Runs the work at once on the caller's thread: tests, whose fakes answer when the test says.</summary>
public sealed class InlineWork : IBackgroundWork
{
    public static readonly InlineWork Instance = new();

    public void Post(IThreadPoolWorkItem work) => work.Execute();
}
