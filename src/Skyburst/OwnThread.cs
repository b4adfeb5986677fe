namespace Skyburst;

/// <summary>Work started on a thread of its own rather than the thread pool's.</summary>
/// <remarks>
/// The pool's first use sets the pool up on the calling thread, some tenths of a millisecond that the start would pay
/// before the window opens; a thread of its own starts in a tenth of that. Work that such a thread starts on the pool
/// pays the setting up there, off the main thread.
/// </remarks>
internal static class OwnThread
{
    /// <summary>Runs <paramref name="work"/> on a new background thread; its result, or what it threw, comes through the task.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return done.Task;
    }
}
