/*
 * Builds small physics scenes and records the callbacks their objects receive. NewEngine makes
 * frame time and fixed step equal, so tests can count frames as steps; they create the engine
 * first and then call the object helpers, which return the new GameObject for further setup.
 * ContactProbe turns each callback into a text entry in log, and collisions also into a
 * CollisionRecord stamped with the step count.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: one physics step per frame, objects made in one line each.</summary>
internal static class PhysicsKit
{
    public const float Dt = 0.02f;

    public static TestEngine NewEngine() => new(frameTime: Dt, fixedDeltaTime: Dt);

    /// <summary>
    /// Without body the box gets no Rigidbody and the kinematic argument has no effect.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = kinematic;
        }

        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (body)
        {
            go.AddComponent<Rigidbody>();
        }

        return go;
    }

    public static GameObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = Box(name, position, size);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    /// <summary>A flat grid of quads on y = 0 (front faces up), <paramref name="n"/> × <paramref name="m"/> cells of 1.</summary>
    public static Mesh Grid(int n, int m, Func<float, float, float>? height = null)
    {
        var verts = new Vector3[(n + 1) * (m + 1)];
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= m; j++)
            {
                // Vertices run along z first, so neighbours in x are m + 1 apart: with m = 4,
                // vertex (1, 2) has index 7. The height function receives these grid coordinates,
                // before any scaling a caller applies, and a null function gives 0.
                verts[i * (m + 1) + j] = new Vector3(i, height?.Invoke(i, j) ?? 0f, j);
            }
        }

        var tris = new List<int>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                // Corners a, b, c, d go round the cell from (i, j) by way of (i + 1, j). With m =
                // 4 the first cell has 0, 5, 6, 1 and yields triangles 0, 1, 5 and 5, 1, 6.
                // Reversing the order would turn the front faces down.
                int a = i * (m + 1) + j, b = (i + 1) * (m + 1) + j, c = (i + 1) * (m + 1) + j + 1, d = i * (m + 1) + j + 1;
                tris.AddRange([a, d, b, b, d, c]); // clockwise seen from above
            }
        }

        return new Mesh("grid") { vertices = verts, triangles = [.. tris] };
    }
}

/// <summary>Writes every trigger and collision callback its object receives.</summary>
public sealed class ContactProbe : Behaviour
{
    public readonly List<string> log = [];
    /// <summary>
    /// Holds collision callbacks only, in the order they arrive; triggers appear just in log.
    /// </summary>
    public readonly List<CollisionRecord> collisions = [];

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    protected override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    protected override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    /// <summary>The log with runs of the same entry folded: "TriggerStay Ball x12".</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        int run = 0;
        for (int i = 0; i < log.Count; i++)
        {
            run++;
            // A run closes at the last entry or when the next one differs; the count test comes
            // first so that log[i + 1] is not read past the end. For A, A, B the result is "A x2",
            // "B".
            if (i + 1 == log.Count || log[i + 1] != log[i])
            {
                result.Add(run == 1 ? log[i] : $"{log[i]} x{run}");
                run = 0;
            }
        }

        return result;
    }

    private void Note(string what, Collider other) => log.Add(what + " " + other.Name);

    private void Record(string what, Collision c)
    {
        Note(what, c.collider);
        // ToArray gives the record its own array of contacts, which stays readable after the
        // callback returns.
        collisions.Add(new CollisionRecord(what, c.collider.Name, c.contacts.ToArray(), c.impulse, c.relativeVelocity, Engine.Physics.stepCount));
    }
}

/// <summary>
/// Record equality compares Contacts by reference, so two records with equal points in different
/// arrays are not equal.
/// </summary>
public sealed record CollisionRecord(string Kind, string Other, ContactPoint[] Contacts, Vector3 Impulse, Vector3 RelativeVelocity, long Step);
