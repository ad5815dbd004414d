namespace Rollway.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera), and the global volume and pause of the running engine.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the engine on this thread.</summary>
    public static float volume
    {
        get => AudioSystem.Of(GameEngine.Require()).MasterVolume;
        set => AudioSystem.Of(GameEngine.Require()).MasterVolume = value;
    }

    /// <summary>Pauses every source of the engine on this thread.</summary>
    public static bool pause
    {
        get => AudioSystem.Of(GameEngine.Require()).Paused;
        set => AudioSystem.Of(GameEngine.Require()).Paused = value;
    }
}
