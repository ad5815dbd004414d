namespace Rollway.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky material of <see cref="RenderSettings.skybox"/>, or the background colour without one.</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Only the depth is cleared: the camera draws over the cameras before it.</summary>
    Depth,
}
