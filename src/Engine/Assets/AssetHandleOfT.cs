namespace Liyuan.Engine.Assets;

/// <summary>An <see cref="AssetHandle"/> with a typed result.</summary>
public sealed class AssetHandle<T> : AssetHandle, IEntryClaim where T : class
{
    private readonly Action<AssetHandle<T>>? onRelease;
    private Action<AssetHandle<T>>? completed;

    internal AssetHandle(string key, Action<AssetHandle<T>>? onRelease, Action<AssetHandle<T>>? completed)
        : base(key)
    {
        this.onRelease = onRelease;
        this.completed = completed;
    }

    /// <summary>The loaded asset; null until succeeded, after a failure and after release.</summary>
    public T? Result { get; private set; }

    /// <summary>Bookkeeping of the service (the entry or inner handles this claim holds).</summary>
    object? IEntryClaim.Owner { get => Owner; set => Owner = value; }

    internal object? Owner { get; set; }

    /// <summary>Raised once when the load succeeds or fails (on the main thread, on a later frame than the request).</summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add => completed += value;
        remove => completed -= value;
    }

    /// <inheritdoc />
    public override void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        onRelease?.Invoke(this);
        Result = null;
        completed = null;
    }

    internal void Succeed(T result)
    {
        if (IsReleased || IsDone) return;
        Result = result;
        Status = AssetStatus.Succeeded;
        Raise();
    }

    internal void Fail(string error)
    {
        if (IsReleased || IsDone) return;
        Error = error;
        Status = AssetStatus.Failed;
        Raise();
    }

    bool IEntryClaim.TryDeliver(object value)
    {
        if (value is not T t) return false;
        Succeed(t);
        return true;
    }

    void IEntryClaim.Reject(string error) => Fail(error);

    private void Raise()
    {
        var cb = completed;
        completed = null;
        cb?.Invoke(this);
    }
}
