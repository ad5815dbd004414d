namespace Rollway.Engine;

/// <summary>
/// A scene event raised with an argument. Calls bound with <see cref="SceneCall.BindDynamic{T}"/> receive it; calls
/// with a constant argument keep their constant.
/// </summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void AddDynamicCall(SceneObject target, string method) => calls.Add(SceneCall.BindDynamic<T>(target, method));

    public void Invoke(T argument)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (SceneObject.IsAlive(call.Target))
            {
                call.Invoke(argument);
            }
        }

        listeners?.Invoke(argument);
    }

    private protected override void ClearListeners() => listeners = null;
}
