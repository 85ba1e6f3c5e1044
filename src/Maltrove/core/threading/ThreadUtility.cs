using Gloamery.Engine;

namespace Maltrove.Utility;

/// <summary>
/// Hands work to the engine's main thread. Any thread may call <see cref="ExecuteOnMainThread"/>; the
/// host object drains the queue once a frame, after that frame's update subscribers.
/// </summary>
public static class ThreadUtility
{
    private static volatile bool wasDispatched;
    private static int mainThreadId;
    private static Action? awaitingCallbacks;

    /// <summary>The pending callbacks, in the order added (appends are lock-free).</summary>
    public static event Action? AwaitingCallbacks
    {
        add => Append(value);
        remove => Remove(value);
    }

    /// <summary>Whether the calling thread is the main thread (false until <see cref="SetMainThreadId"/>).</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Records the calling thread as the main thread; the start-up calls it once on the main thread.</summary>
    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>
    /// Runs <paramref name="callback"/> at once when called on the main thread, otherwise queues it
    /// for the next drain. Nothing for no callback.
    /// </summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        if (IsMainThread)
        {
            if (!wasDispatched)
            {
                Log.Warning("The main thread dispatcher method was never called. Make sure that the method ThreadUtility.InvokeAwaitingCallbacks is invoked, or that EngineBehaviourHost service is installed for Engine.");
            }

            callback();
            return;
        }

        Append(callback);
    }

    /// <summary>
    /// Runs every callback queued before this call, in order. A callback queued meanwhile waits for
    /// the next drain. A failing callback is logged with its stack trace and the others still run.
    /// </summary>
    public static void InvokeAwaitingCallbacks()
    {
        wasDispatched = true;
        var taken = Interlocked.Exchange(ref awaitingCallbacks, null);
        if (taken is null)
        {
            return;
        }

        foreach (var callback in taken.GetInvocationList())
        {
            try
            {
                ((Action)callback)();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "A callback queued for the main thread failed");
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="targetMethod"/> on a new thread named after it, logging start and result;
    /// <paramref name="callback"/> runs on that thread afterwards. Errors never reach the caller.
    /// </summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback) =>
        StartWorker(targetMethod?.Method.Name ?? "null", () =>
        {
            if (targetMethod is null)
            {
                Log.Error("Target method passed to the thread is null");
                return;
            }

            Log.InfoFormat("[Thread / {0}] Started", targetMethod.Method.Name);
            var result = Run(targetMethod.Method.Name, () =>
            {
                targetMethod();
                return "Success";
            });
            Log.InfoFormat("[Thread / {0}] Result: {1}", targetMethod.Method.Name, result);
            callback?.Invoke();
        });

    /// <summary>As <see cref="RunMethodInThread"/> for a method that returns a task, awaited on the worker.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback) =>
        StartWorker(targetMethod?.Method.Name ?? "null", () =>
        {
            if (targetMethod is null)
            {
                Log.Error("Target method passed to the thread is null");
                return;
            }

            Log.InfoFormat("[Thread / {0}] Started", targetMethod.Method.Name);
            var result = Run(targetMethod.Method.Name, () =>
            {
                try
                {
                    targetMethod().GetAwaiter().GetResult();
                    return "Success";
                }
                catch (OperationCanceledException)
                {
                    return "Async task cancelled.";
                }
            });
            Log.InfoFormat("[Thread / {0}] Result: {1}", targetMethod.Method.Name, result);
            callback?.Invoke();
        });

    /// <summary>Forgets the main thread and the queue (tests).</summary>
    internal static void ResetForTests()
    {
        wasDispatched = false;
        Volatile.Write(ref mainThreadId, 0);
        Interlocked.Exchange(ref awaitingCallbacks, null);
    }

    private static Thread StartWorker(string name, Action body)
    {
        var thread = new Thread(() => body()) { Name = name, IsBackground = true };
        thread.Start();
        return thread;
    }

    private static string Run(string methodName, Func<string> body)
    {
        try
        {
            return body();
        }
        catch (ThreadInterruptedException)
        {
            Log.Error("Thread aborted while executing " + methodName);
            return "Aborted";
        }
        catch (Exception e) when (e.InnerException is ThreadInterruptedException)
        {
            Log.Error("Thread aborted with nested exception while executing " + methodName);
            return "Aborted with nested exception";
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception while executing thread:\n{0}", e);
            return "Unexpected error";
        }
    }

    private static void Append(Action? callback) => LockFreeDelegate.Add(ref awaitingCallbacks, callback);

    private static void Remove(Action? callback) => LockFreeDelegate.Remove(ref awaitingCallbacks, callback);
}
