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
    /// A lit track: the riding surface tiled in the colours "_TrackMainColor" and "_TrackAltColor" with striped kerbs
    /// in "_TrackKerbColor" at ± the float "_RoadHalfWidth" across it (texture x), the slab's sides and underside in
    /// "_TrackSideColor", fences in the kerb colour. The vertex colour's alpha says which part a face is (see the
    /// track mesh builder); its colour stands in for the palette when the float "_TrackOwnColors" is 1 or no palette
    /// was published.
    /// </summary>
    public const string Track = "Track";

    /// <summary>The track palette's colours (shader globals; a track material's own colour of the same name wins).</summary>
    public const string TrackMainColor = "_TrackMainColor";

    public const string TrackAltColor = "_TrackAltColor";

    public const string TrackKerbColor = "_TrackKerbColor";

    public const string TrackSideColor = "_TrackSideColor";

    /// <summary>A track material's float: half the width of its riding surface across the section, where its kerbs lie.</summary>
    public const string RoadHalfWidth = "_RoadHalfWidth";

    /// <summary>A track material's float: 1 draws it in its vertex colours instead of the world's palette (an icy road).</summary>
    public const string TrackOwnColors = "_TrackOwnColors";

    /// <summary>A lit material whose mesh sways like cloth in the wind: the float "_Wave" is the sway in metres at the free edge (texture x = 1).</summary>
    public const string WaveAmplitude = "_Wave";

    /// <summary>A lit material whose mesh flaps like a bird's wings: the float "_Flap" lifts each vertex by this share of its distance from the model's x = 0 plane, in a beat.</summary>
    public const string FlapAmount = "_Flap";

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

    /// <summary>
    /// The material keyword of interface models: drawn without the sun, shadows or fog, evenly shaded as a picture
    /// in the interface is.
    /// </summary>
    public const string InterfaceKeyword = "UI";

    public static bool IsBlended(string shader) => shader is Transparent or Dissolve;
}
