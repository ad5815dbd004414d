namespace Rollway.Engine.Rendering;

/// <summary>How particles combine with what lies behind them: mixed by their alpha, or added as light.</summary>
public enum ParticleBlendMode
{
    Alpha = 0,
    Additive = 1,
}
