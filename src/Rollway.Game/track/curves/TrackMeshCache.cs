using System.Numerics;
using Rollway.Engine.Rendering;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// The meshes last generated for each track shape (its curve and cross-section), so a level built again, the same
/// level restarted, reuses them instead of extruding its tracks anew; the physics then finds its triangle meshes
/// made for them too, and the renderer its uploads. A mesh edited since it was made is not handed out again. Holds
/// the shapes of the last <see cref="Capacity"/> tracks; shared by every game in the process, thread-safe.
/// </summary>
public static class TrackMeshCache
{
    public const int Capacity = 64;

    private static readonly Dictionary<Key, Entry> Entries = [];
    private static long clock;

    /// <summary>Meshes for the track shape <paramref name="key"/>: the kept ones, or <paramref name="make"/>'s, then kept.</summary>
    public static Mesh[] Get(Key key, Func<Mesh[]> make)
    {
        lock (Entries)
        {
            if (Entries.TryGetValue(key, out var kept) && kept.Unchanged())
            {
                kept.used = ++clock;
                return kept.meshes;
            }
        }

        var meshes = make();
        lock (Entries)
        {
            if (!Entries.ContainsKey(key) && Entries.Count >= Capacity)
            {
                Entries.Remove(Entries.MinBy(e => e.Value.used).Key);
            }

            Entries[key] = new Entry(meshes) { used = ++clock };
        }

        return meshes;
    }

    /// <summary>Forgets every kept mesh.</summary>
    public static void Clear()
    {
        lock (Entries)
        {
            Entries.Clear();
        }
    }

    /// <summary>Everything a track's meshes are made from.</summary>
    public sealed class Key : IEquatable<Key>
    {
        private readonly (Vector3 Position, Vector3 In, Vector3 Out, float Roll)[] points;
        private readonly TrackProfileKind profile;
        private readonly float width;
        private readonly float fenceHeight;
        private readonly float pipeRadius;
        private readonly float spacing;
        private readonly PlatformType surface;
        private readonly int hash;

        public Key(IReadOnlyList<BezierPoint> points, TrackProfileKind profile, float width, float fenceHeight, float pipeRadius, float spacing, PlatformType surface = PlatformType.NORMAL)
        {
            this.points = new (Vector3, Vector3, Vector3, float)[points.Count];
            var h = new HashCode();
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                this.points[i] = (p.position, p.handleIn, p.handleOut, p.roll);
                h.Add(this.points[i]);
            }

            this.profile = profile;
            this.width = width;
            this.fenceHeight = fenceHeight;
            this.pipeRadius = pipeRadius;
            this.spacing = spacing;
            this.surface = surface;
            h.Add(profile);
            h.Add(width);
            h.Add(fenceHeight);
            h.Add(pipeRadius);
            h.Add(spacing);
            h.Add(surface);
            hash = h.ToHashCode();
        }

        public bool Equals(Key? other)
            => other != null && hash == other.hash && profile == other.profile && width.Equals(other.width)
                && fenceHeight.Equals(other.fenceHeight) && pipeRadius.Equals(other.pipeRadius) && spacing.Equals(other.spacing)
                && surface == other.surface
                && points.AsSpan().SequenceEqual(other.points);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => hash;
    }

    private sealed class Entry(Mesh[] meshes)
    {
        public readonly Mesh[] meshes = meshes;
        private readonly int[] revisions = [.. meshes.Select(m => m.Revision)];
        public long used;

        public bool Unchanged()
        {
            for (int i = 0; i < meshes.Length; i++)
            {
                if (meshes[i].Revision != revisions[i])
                {
                    return false;
                }
            }

            return true;
        }
    }
}
