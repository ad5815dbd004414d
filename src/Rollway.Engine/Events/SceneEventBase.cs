namespace Rollway.Engine;

/// <summary>
/// The content-wired calls shared by <see cref="SceneEvent"/> and <see cref="SceneEvent{T}"/>. Calls whose target
/// has been destroyed are skipped. Copying an object tree copies its events, pointing calls at the copies of targets
/// inside the tree; code listeners stay with the original's subscribers.
/// </summary>
public abstract class SceneEventBase : IInstanceCopy
{
    private protected List<SceneCall> calls = [];

    public IReadOnlyList<SceneCall> Calls => calls;

    public void AddCall(SceneCall call) => calls.Add(call);

    /// <summary>Adds a call of "method" on the target, with an optional constant argument.</summary>
    public void AddCall(SceneObject target, string method, object? constant = null)
        => calls.Add(SceneCall.Bind(target, method, constant, hasConstant: constant != null));

    public void RemoveCalls() => calls.Clear();

    object IInstanceCopy.CopyForInstance(InstanceCopyContext context)
    {
        var copy = (SceneEventBase)MemberwiseClone();
        copy.ClearListeners();
        copy.calls = new List<SceneCall>(calls.Count);
        foreach (var c in calls)
        {
            copy.calls.Add(c.Retarget(context.Map(c.Target)));
        }

        return copy;
    }

    private protected abstract void ClearListeners();
}
