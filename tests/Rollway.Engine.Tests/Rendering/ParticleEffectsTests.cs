/*
 * Compares two sources of the same particle effect: the content document Pieces/Fx_ plus a name,
 * and the static ParticleEffects method of that name. Each is built in its own TestEngine and sent
 * through Run, which fixes the seed and moves the emitter along the same path. The resulting
 * particles must then agree one by one, and so must some of the settings.
 */
using System.Numerics;
using Rollway.Engine.Content;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

/// <summary>The ready effects: each content piece behaves exactly as the factory method of the same name.</summary>
public sealed class ParticleEffectsTests
{
    private static string ShippedContent()
    {
        // Climbs from the test binaries' folder towards the root until a parent has
        // content/Pieces, so the build output may lie at any depth below it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "Pieces")))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Pieces => new() { "AirWisps", "SpeedLines", "Sparks", "Splash" };

    private static Particle[] Run(TestEngine t, ParticleSystem ps)
    {
        // Seed and looping are set before the first frame, so both runs draw the same random
        // numbers and keep emitting throughout. Moving 0.25 along z before each frame, up to 9.75,
        // also exercises emission by distance.
        ps.main.randomSeed = 5;
        ps.main.loop = true;
        for (int i = 0; i < 40; i++)
        {
            ps.transform.position = new Vector3(0f, 0f, i * 0.25f);
            t.Frame();
        }

        return ps.particles.ToArray();
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_and_its_factory_make_the_same_particles(string name)
    {
        using var fromPiece = new TestEngine(contentRoot: ShippedContent());
        var piece = ContentBuilder.Build(fromPiece.Engine, fromPiece.Engine.Assets.Load<ContentDocument>("Pieces/Fx_" + name)).GetComponent<ParticleSystem>()!;
        var a = Run(fromPiece, piece);

        using var fromCode = new TestEngine();
        var make = typeof(ParticleEffects).GetMethod(name)!.CreateDelegate<Func<GameObject, ParticleSystem>>();
        // The GameObject constructor takes no engine, so the second engine is created before this
        // call and the object is stepped by it.
        var made = make(new GameObject(name));
        var b = Run(fromCode, made);

        Assert.NotEmpty(a);
        Assert.Equal(b.Length, a.Length);
        for (int i = 0; i < a.Length; i++)
        {
            // Particles are paired by index, so the two runs must also store them in the same
            // order.
            Assert.True(Vector3.Distance(a[i].position, b[i].position) < 1e-4f && Vector4.Distance(a[i].color, b[i].color) < 1e-4f && MathF.Abs(a[i].size - b[i].size) < 1e-4f,
                $"{name} particle {i}: the piece gives {a[i].position} {a[i].color} {a[i].size}, the factory {b[i].position} {b[i].color} {b[i].size}");
        }

        Assert.Equal((made.blendMode, made.renderMode, made.lengthScale, made.velocityScale, made.main.maxParticles), (piece.blendMode, piece.renderMode, piece.lengthScale, piece.velocityScale, piece.main.maxParticles));
    }
}
