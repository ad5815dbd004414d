namespace com.qev.game;

/// <summary>How a tier draws water: a flat colour, or with reflection and refraction.</summary>
public enum WaterMode
{
    Simple = 0,
    Refractive = 1,
}
