/*
 * Builds four preconfigured particle emitters in code, two continuous streams and two single
 * bursts. Each method adds a ParticleSystem to the given object, assigns its settings and returns
 * it; anything not assigned keeps its module default. Among those is playOnAwake, which is true,
 * so emission begins once the component is enabled. Births happen in the system's Update rather
 * than in Play, so values assigned right after AddComponent still shape the first particles.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Ready effects for track elements, each set up on a new particle system on the given object. The content pieces
/// Fx_AirWisps, Fx_SpeedLines, Fx_Sparks and Fx_Splash hold the same settings for levels.
/// </summary>
public static class ParticleEffects
{
    /// <summary>Soft white streaks rising along the object's forward, for a fan's air flow.</summary>
    public static ParticleSystem AirWisps(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new ParticleRange(0.8f, 1.2f);
        ps.main.startSpeed = new ParticleRange(3.5f, 5f);
        ps.main.startSize = new ParticleRange(0.18f, 0.3f);
        ps.main.startColor = new Vector4(1f, 1f, 1f, 0.55f);
        ps.main.startColor2 = new Vector4(0.85f, 0.95f, 1f, 0.4f);
        ps.main.simulationSpace = ParticleSimulationSpace.Local;
        // At 40 births a second and lives up to 1.2 seconds, about 48 particles are alive at once,
        // so 80 places suffice; births into a full pool are dropped.
        ps.main.maxParticles = 80;
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.radius = 0.8f;
        ps.shape.angle = 6f;
        // The gradient multiplies the start colour, so white leaves the tint alone and only alpha
        // changes: it rises until 0.2 of life, holds until 0.55, then falls to zero.
        ps.colorOverLifetime = ParticleGradient.FadeInOut(Vector4.One, 0.2f, 0.45f);
        ps.sizeOverLifetime = KeyframeCurve.Linear(0f, 0.7f, 1f, 1.3f);
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.lengthScale = 3f;
        ps.velocityScale = 0.08f;
        return ps;
    }

    /// <summary>Thin fast streaks left behind in the world as the object moves (a ball at speed).</summary>
    public static ParticleSystem SpeedLines(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new ParticleRange(0.25f, 0.4f);
        ps.main.startSpeed = new ParticleRange(0.2f, 0.6f);
        ps.main.startSize = new ParticleRange(0.05f, 0.08f);
        ps.main.startColor = new Vector4(1f, 1f, 1f, 0.7f);
        ps.main.startColor2 = new Vector4(0.8f, 0.92f, 1f, 0.6f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.maxParticles = 120;
        // The default is 10 per second, which would keep emitting from a motionless object.
        ps.emission.rateOverTime = 0f;
        // At 20 units per second this gives 60 births a second, spread along the path travelled in
        // each frame.
        ps.emission.rateOverDistance = 3f;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.6f;
        ps.colorOverLifetime = ParticleGradient.FadeInOut(Vector4.One, 0.1f, 0.7f);
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.lengthScale = 14f;
        return ps;
    }

    /// <summary>A hot orange burst that falls under gravity, added as light.</summary>
    public static ParticleSystem Sparks(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        // Playing ends after the one-second cycle, so the burst fires once; calling Play after
        // that fires it again.
        ps.main.loop = false;
        ps.main.startLifetime = new ParticleRange(0.4f, 0.9f);
        ps.main.startSpeed = new ParticleRange(4f, 9f);
        ps.main.startSize = new ParticleRange(0.08f, 0.16f);
        ps.main.startColor = new Vector4(1f, 0.85f, 0.35f, 1f);
        ps.main.startColor2 = new Vector4(1f, 0.45f, 0.1f, 1f);
        ps.main.gravityModifier = 1f;
        ps.main.drag = 0.6f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.maxParticles = 60;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new ParticleBurst(0f, 40)];
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.15f;
        // These keys multiply the start colour: green of 0.85 becomes 0.68 at 0.6 of life and
        // 0.255 at the end, while alpha holds at 1 until 0.6.
        ps.colorOverLifetime = new ParticleGradient((0f, Vector4.One), (0.6f, new Vector4(1f, 0.8f, 0.6f, 1f)), (1f, new Vector4(1f, 0.3f, 0.1f, 0f)));
        ps.sizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0.3f);
        ps.blendMode = ParticleBlendMode.Additive;
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.lengthScale = 1.5f;
        ps.velocityScale = 0.04f;
        return ps;
    }

    /// <summary>A blue-white crown of droplets thrown up along the object's forward and falling back.</summary>
    public static ParticleSystem Splash(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        ps.main.loop = false;
        // The longest lives outlast the one-second cycle, so IsAlive can stay true after isPlaying
        // turns false.
        ps.main.startLifetime = new ParticleRange(0.6f, 1.1f);
        ps.main.startSpeed = new ParticleRange(3f, 6.5f);
        ps.main.startSize = new ParticleRange(0.15f, 0.35f);
        ps.main.startColor = new Vector4(0.85f, 0.95f, 1f, 0.9f);
        ps.main.startColor2 = new Vector4(0.45f, 0.75f, 1f, 0.85f);
        ps.main.gravityModifier = 1.2f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.maxParticles = 80;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new ParticleBurst(0f, 50)];
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.radius = 0.4f;
        // Lean grows with distance from the axis: droplets born at the centre go straight forward,
        // those at the rim lean 35 degrees.
        ps.shape.angle = 35f;
        ps.colorOverLifetime = ParticleGradient.FadeInOut(Vector4.One, 0.05f, 0.4f);
        ps.sizeOverLifetime = KeyframeCurve.Linear(0f, 0.6f, 1f, 1.1f);
        return ps;
    }
}
