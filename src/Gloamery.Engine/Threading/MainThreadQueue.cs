using System.Collections.Concurrent;

namespace Gloamery.Engine;

/// <summary>
/// Work handed to the main thread. <see cref="Post"/> may be called from any thread; the queue is
/// drained once a frame in <see cref="FramePhase.MainThreadQueue"/>. Work posted while a drain runs
/// waits for the next drain, so a callback that re-posts itself cannot starve the frame.
/// Each callback runs in its own try/catch: one failure is logged and the drain goes on.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    internal MainThreadQueue(int mainThreadId)
    {
        MainThreadId = mainThreadId;
        Context = new MainThreadSynchronizationContext(this);
    }

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The context that makes <c>await</c> resume on the main thread.</summary>
    public SynchronizationContext Context { get; }

    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call began.</summary>
    public void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Main-thread callback failed");
            }
        }
    }

    private sealed class MainThreadSynchronizationContext : SynchronizationContext
    {
        private readonly MainThreadQueue _owner;

        public MainThreadSynchronizationContext(MainThreadQueue owner) => _owner = owner;

        public override void Post(SendOrPostCallback d, object? state) => _owner.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (_owner.IsMainThread)
            {
                d(state);
                return;
            }

            using var done = new ManualResetEventSlim();
            Exception? failure = null;
            _owner.Post(() =>
            {
                try
                {
                    d(state);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                finally
                {
                    done.Set();
                }
            });
            done.Wait();
            if (failure is not null)
            {
                throw new InvalidOperationException("A call sent to the main thread failed.", failure);
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
