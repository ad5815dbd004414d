using System.Numerics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The track's colours as the track shader reads them from the shader globals: the road's two tile tones, the kerbs
/// (and fences), and the slab's sides. A sky may publish its own; these are the colours of the default sunny world.
/// </summary>
public static class TrackPalette
{
    public static readonly Vector4 DefaultMain = new(0.55f, 0.5f, 0.97f, 1f);
    public static readonly Vector4 DefaultAlt = new(0.66f, 0.62f, 1f, 1f);
    public static readonly Vector4 DefaultKerb = new(1f, 0.36f, 0.3f, 1f);
    public static readonly Vector4 DefaultSide = new(0.36f, 0.28f, 0.7f, 1f);

    /// <summary>Publishes the default palette, leaving any colour already published alone.</summary>
    public static void ApplyDefaults(ShaderGlobals globals)
    {
        Set(globals, ShaderNames.TrackMainColor, DefaultMain);
        Set(globals, ShaderNames.TrackAltColor, DefaultAlt);
        Set(globals, ShaderNames.TrackKerbColor, DefaultKerb);
        Set(globals, ShaderNames.TrackSideColor, DefaultSide);
    }

    private static void Set(ShaderGlobals globals, string name, Vector4 color)
    {
        if (!globals.HasColor(name))
        {
            globals.SetColor(name, color);
        }
    }
}
