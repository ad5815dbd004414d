using System.Numerics;

namespace com.qev.game;

/// <summary>
/// The lighting of one world: the sun, the fog (whose colour is also the sky's horizon and the cameras' background),
/// the plain water colour and the track's palette, which the track's surfaces read as global shader colours.
/// </summary>
public class LevelTheme
{
    /// <summary>The sun light's local rotation, Euler degrees.</summary>
    public Vector3 sunRotation;

    /// <summary>Degrees the sun's parent turns about the vertical axis (negated); the sky material turns with it.</summary>
    public float sunAngle;

    public Vector4 sunColor = Vector4.One;

    public float sunIntensity = 1f;

    public float sunShadowStrength = 0.75f;

    public Vector4 fogColor = Vector4.One;

    public Vector4 waterSimpleColor = Vector4.One;

    /// <summary>The light every surface gets besides the sun's: dim and blue at night, warm at sunset.</summary>
    public Vector4 ambientLight = new(0.45f, 0.47f, 0.56f, 1f);

    /// <summary>The road's main colour ("_TrackMainColor").</summary>
    public Vector4 trackMainColor = Vector4.One;

    /// <summary>The road's second colour, for its pattern ("_TrackAltColor").</summary>
    public Vector4 trackAltColor = Vector4.One;

    /// <summary>The kerbs and fences along the road ("_TrackKerbColor").</summary>
    public Vector4 trackKerbColor = Vector4.One;

    /// <summary>The sides of the road's slab ("_TrackSideColor").</summary>
    public Vector4 trackSideColor = Vector4.One;
}
