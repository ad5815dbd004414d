namespace Rollway.Engine.Input;

/// <summary>The kind of device the game runs on; touch devices read the first finger, others the mouse.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}
