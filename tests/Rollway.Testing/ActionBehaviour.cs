/*
 * Forwards the engine's start, fixed-update, update and late-update calls to delegates that a test
 * may set or swap at any time; an unset hook does nothing.
 */
using Rollway.Engine;

namespace Rollway.Testing;

/// <summary>A behaviour whose hooks run whatever the test hands it.</summary>
public sealed class ActionBehaviour : Behaviour
{
    public Action? onStart;
    public Action? onFixedUpdate;
    public Action? onUpdate;
    public Action? onLateUpdate;

    protected override void Start() => onStart?.Invoke();

    protected override void FixedUpdate() => onFixedUpdate?.Invoke();

    protected override void Update() => onUpdate?.Invoke();

    protected override void LateUpdate() => onLateUpdate?.Invoke();
}
