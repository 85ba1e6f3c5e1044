using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// An asset request that tells its subscribers about progress and its end: <see cref="ProgressUpdated"/>
/// whenever <see cref="Progress"/> is set, <see cref="Finished"/> once when it ends or is cancelled.
/// </summary>
/// <typeparam name="TView">The request interface the subscribers receive.</typeparam>
public abstract class NotifyingAssetRequest<TView> : AssetRequest
    where TView : class, IAssetRequest
{
    private Action<TView>? progressUpdatedInternal;
    private Action<TView>? finishedInternal;

    public event Action<TView>? ProgressUpdated
    {
        add => LockFreeDelegate.Add(ref progressUpdatedInternal, value);
        remove => LockFreeDelegate.Remove(ref progressUpdatedInternal, value);
    }

    public event Action<TView>? Finished
    {
        add => LockFreeDelegate.Add(ref finishedInternal, value);
        remove => LockFreeDelegate.Remove(ref finishedInternal, value);
    }

    public override float Progress
    {
        get => base.Progress;
        set
        {
            base.Progress = value;
            Volatile.Read(ref progressUpdatedInternal)?.Invoke(View);
        }
    }

    private TView View => this as TView ?? throw new InvalidOperationException($"{GetType().Name} must implement {typeof(TView).Name}.");

    public override void Finish(bool success)
    {
        if (IsDone)
        {
            return;
        }

        base.Finish(success);
        Volatile.Read(ref finishedInternal)?.Invoke(View);
    }

    public override void CancelDownload()
    {
        if (TryCancel())
        {
            Volatile.Read(ref finishedInternal)?.Invoke(View);
        }
    }
}
