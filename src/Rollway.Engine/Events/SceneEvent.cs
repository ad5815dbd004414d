namespace Rollway.Engine;

/// <summary>An event wired in content (a list of calls on scene objects) plus listeners added by code, raised in that order.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (SceneObject.IsAlive(call.Target))
            {
                call.Invoke();
            }
        }

        listeners?.Invoke();
    }

    private protected override void ClearListeners() => listeners = null;
}
