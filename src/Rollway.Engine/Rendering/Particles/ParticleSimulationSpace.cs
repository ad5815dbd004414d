namespace Rollway.Engine.Rendering;

/// <summary>Where live particles are kept: moving with the emitter (Local) or left behind where they were born (World).</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
