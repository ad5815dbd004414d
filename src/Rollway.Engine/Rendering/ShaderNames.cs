namespace Rollway.Engine.Rendering;

/// <summary>The shaders the platform renderer knows. A material naming another shader is drawn as <see cref="Lit"/>.</summary>
public static class ShaderNames
{
    /// <summary>
    /// Diffuse lighting from the sun and the ambient colour, shadows, fog; colour × texture × vertex colour. The float
    /// <see cref="Glossiness"/> (0 to 1) adds a sun highlight.
    /// </summary>
    public const string Lit = "Lit";

    /// <summary>A lit material's gloss, 0 matte (the default) to 1 a tight bright highlight.</summary>
    public const string Glossiness = "_Glossiness";

    /// <summary>
    /// A lit road in the world's palette: where the global colour <see cref="TrackMainColor"/> is set, the surface
    /// shows it in place of the colour <see cref="TrackBaseColor"/> its vertices were painted in (keeping their
    /// shading); otherwise it draws as <see cref="Lit"/>.
    /// </summary>
    public const string Track = "Track";

    /// <summary>The global colour of the road in the current world.</summary>
    public const string TrackMainColor = "_TrackMainColor";

    /// <summary>A track material's colour: the hue its vertex colours carry.</summary>
    public const string TrackBaseColor = "_TrackBaseColor";

    /// <summary>Colour × texture × vertex colour with fog, no lighting.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Like <see cref="Unlit"/>, alpha-blended, drawn after the opaque geometry (effects, glows, particles).</summary>
    public const string Transparent = "Transparent";

    /// <summary>
    /// A lit water or lava surface: with the global keyword "WATER" (or "LAVA") on it ripples in its own colours,
    /// otherwise it is flat in the global colour "_WaterSimpleColor".
    /// </summary>
    public const string Water = "Water";

    /// <summary>A water material's float: 1 ripples in the global "_WaterSimpleColor" (the world's sea) instead of its own colour.</summary>
    public const string WorldWater = "_WorldWater";

    /// <summary>
    /// The sky: a gradient of "_SkyTopColor", "_SkyHorizonColor" (the fog colour when unset) and "_SkyBottomColor";
    /// a sun disc with a soft glow in "_SunColor" where the sun light comes from, sized by "_SunSize"; slowly drifting
    /// clouds covering "_Clouds" (0 none to 1 overcast); stars by "_Stars" (0 none to 1 a clear night); all turned
    /// by "_Rotation" (degrees about the vertical axis).
    /// </summary>
    public const string Sky = "Sky";

    /// <summary>An image that burns away with the float "_DissolvePower": 0 covers everything, 3 leaves nothing.</summary>
    public const string Dissolve = "Dissolve";

    public static bool IsBlended(string shader) => shader is Transparent or Dissolve;
}
