namespace Rollway.Engine.Rendering;

/// <summary>Whether a light casts shadows, and with soft (filtered) or hard edges.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
