/*
 * Compiles a GLSL program through raylib and sets its uniforms by name. The constructor either
 * leaves a usable shader in Shader or throws, so the setters need no check of their own. Each Set
 * overload resolves its name through Loc, which remembers the answer, and hands the value to
 * raylib with the matching type. Everything here needs a live GL context, and the owner calls
 * Unload once drawing with the program has ended.
 */
using System.Numerics;
using Raylib_cs;

namespace Rollway.Platform.Rendering;

/// <summary>A loaded shader with the uniform locations the renderer sets, looked up once.</summary>
internal sealed class SceneProgram
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <summary>
    /// A null vertex source makes raylib use its built-in vertex shader, as ViewTarget does for its
    /// edge filter. The last argument only names the shader in the exception.
    /// </summary>
    public SceneProgram(string? vertex, string fragment, string what)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib can hand back its default shader, which passes as valid, so
        // the id is compared as well. Without that test a broken source would go on drawing with
        // plain default shading.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {what} shader did not compile; see the raylib log above.");
        }

        unsafe
        {
            // raylib fills in its standard locations by name while loading, but not this one. Locs
            // is a pointer, so the write reaches the shared location array even though the
            // property returns a copy of the struct.
            Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        }
    }

    public Shader Shader { get; }

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            // A name the program lacks, or one the GLSL compiler dropped as unused, gives -1. That
            // is cached like any other location, and setting a value there has no effect and
            // raises no error.
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }

        return loc;
    }

    public void Set(string name, float value) => Raylib.SetShaderValue(Shader, Loc(name), value, ShaderUniformDataType.Float);

    public void Set(string name, int value) => Raylib.SetShaderValue(Shader, Loc(name), value, ShaderUniformDataType.Int);

    public void Set(string name, Vector2 value) => Raylib.SetShaderValue(Shader, Loc(name), value, ShaderUniformDataType.Vec2);

    public void Set(string name, Vector3 value) => Raylib.SetShaderValue(Shader, Loc(name), value, ShaderUniformDataType.Vec3);

    public void Set(string name, Vector4 value) => Raylib.SetShaderValue(Shader, Loc(name), value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Matrices have their own raylib call, so no uniform type is passed here; the location still
    /// comes from the same cache.
    /// </summary>
    public void Set(string name, Matrix4x4 value) => Raylib.SetShaderValueMatrix(Shader, Loc(name), value);

    public void Unload() => Raylib.UnloadShader(Shader);
}
