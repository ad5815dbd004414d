/*
 * Forwards static calls to the current engine's shared shader state and keeps none itself.
 */
using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>The global shader keywords and parameters of the engine running on this thread (<see cref="ShaderGlobals"/>).</summary>
public static class Shader
{
    /// <summary>
    /// Looked up on every access, so calls follow whichever engine Require returns then.
    /// </summary>
    private static ShaderGlobals Globals => GameEngine.Require().Graphics.Globals;

    public static void EnableKeyword(string keyword) => Globals.EnableKeyword(keyword);

    public static void DisableKeyword(string keyword) => Globals.DisableKeyword(keyword);

    public static bool IsKeywordEnabled(string keyword) => Globals.IsKeywordEnabled(keyword);

    /// <summary>
    /// Raises Revision even when the value is unchanged, unlike enabling a keyword already on.
    /// </summary>
    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);

    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);

    public static void SetGlobalColor(string name, Vector4 value) => Globals.SetColor(name, value);

    /// <summary>
    /// An unset name reads the same as a stored (0, 0, 0, 0).
    /// </summary>
    public static Vector4 GetGlobalColor(string name) => Globals.GetColor(name);
}
