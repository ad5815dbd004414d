namespace Rollway.Engine;

/// <summary>Resume on the first frame on which the condition holds (checked after the frame update).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => !condition();
}
