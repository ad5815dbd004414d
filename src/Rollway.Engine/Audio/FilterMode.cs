/*
 * Picks which output StateVariableFilter.Process returns; a value it does not name gives the
 * low-pass.
 */
namespace Rollway.Engine.Audio;

public enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}
