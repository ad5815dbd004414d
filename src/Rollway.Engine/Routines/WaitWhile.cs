namespace Rollway.Engine;

/// <summary>Resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => condition();
}
