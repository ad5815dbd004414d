namespace Nimbo;

/// <summary>The shared ad-result handlers that channel implementations hand to their ad calls, one per kind of ad.</summary>
public static class NimboADListener
{
    public static readonly NimboADHandler BannerHandler = new("BannerHandler");

    public static readonly NimboADHandler VideoHandler = new("VideoHandler");

    public static readonly NimboADHandler InterHandler = new("InterHandler");

    public static readonly NimboADHandler BigNativeHandler = new("BigNativeHandler");

    public static readonly NimboADHandler FloatIconHandler = new("FloatIconHandler");
}
