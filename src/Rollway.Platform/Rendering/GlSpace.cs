using System.Numerics;

namespace Rollway.Platform.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward, clockwise front faces) becomes
/// OpenGL's right-handed one: z is mirrored, in the model matrices and in every point and direction handed to GL.
/// Mesh data is uploaded unchanged. The mirror changes world and camera alike, so the picture, and with it the
/// on-screen winding, stays the same: the engine's front faces stay clockwise on screen, which GL calls back faces.
/// While the 3D scene is drawn, GL therefore culls its "front" faces (<see cref="BeginWorld"/>), and shaders treat
/// <c>gl_FrontFacing == false</c> as the front. Raylib's matrices are the transpose of System.Numerics ones
/// (column vectors), which is also handled here.
/// </summary>
public static class GlSpace
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    /// <summary>Culls the engine's back faces while drawing the scene from a camera.</summary>
    public static void BeginWorld()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.SetCullFace(CullGlFront);
    }

    /// <summary>Back to raylib's culling (for 2D drawing and the UI).</summary>
    public static void EndWorld()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.SetCullFace(CullGlBack);
    }

    /// <summary>
    /// For the shadow pass: raylib's usual culling there drops the engine's front faces, so only the sides facing
    /// away from the sun are written; surfaces then never shadow themselves (no acne) and need little bias.
    /// </summary>
    public static void BeginShadowCasters() => Raylib_cs.Rlgl.SetCullFace(CullGlBack);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A world point or direction in OpenGL coordinates.</summary>
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The raylib model matrix of an object whose local-to-world matrix (System.Numerics layout) is given.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>A raylib model matrix from an OpenGL-space System.Numerics matrix (no mirroring).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 glMatrix) => Matrix4x4.Transpose(glMatrix);

    /// <summary>
    /// The rotation of the sky's pattern about the vertical axis in OpenGL space, as a raylib matrix: turning the
    /// pattern by <paramref name="degrees"/> the engine's way (+90 takes +z to +x).
    /// </summary>
    public static Matrix4x4 SkyRotation(float degrees)
    {
        var engineTurn = Matrix4x4.CreateFromQuaternion(Rollway.Engine.GameMath.Euler(0f, -degrees, 0f));
        return Matrix4x4.Transpose(Mirror * engineTurn * Mirror);
    }
}
