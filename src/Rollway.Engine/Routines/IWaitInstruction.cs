namespace Rollway.Engine;

/// <summary>
/// A custom wait a routine can yield: the routine resumes on the first frame (checked after the frame update) on
/// which <see cref="KeepWaiting"/> is false. Asset requests and conditions implement it.
/// </summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}
