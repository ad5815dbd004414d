using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A full-screen picture drawn over the 3D scene and under the UI, such as a captured frame covering a scene
/// change. With a <see cref="ShaderNames.Dissolve"/> material it burns away as the material's "_DissolvePower"
/// goes from 0 to 3. A captured <see cref="RenderTexture"/> shows upright with <see cref="scaleY"/> = 1.
/// </summary>
public sealed class ScreenImage : Behaviour
{
    public const string DissolvePower = "_DissolvePower";

    public Texture? texture { get; set; }

    /// <summary>The material it is drawn with; null draws the texture as it is.</summary>
    public Material? material { get; set; }

    /// <summary>Tint and opacity (the alpha fades the whole image).</summary>
    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>1 shows the texture upright, -1 upside down.</summary>
    public float scaleY { get; set; } = 1f;

    /// <summary>Draw over the interface (a start-up screen fading away) rather than between the 3D view and the interface.</summary>
    public bool overInterface { get; set; }

    /// <summary>Images draw in increasing order; equal orders in the order they were enabled.</summary>
    public int sortingOrder { get; set; }

    protected override void OnEnable() => Engine.Graphics.Add(this);

    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
