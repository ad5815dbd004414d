namespace Rollway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Drops the pairs whose exits went out this step, returning them to their pool.</summary>
    private static void Compact<T>(List<T> list, Dictionary<ulong, T> map, Stack<T> pool, Stack<T>? meshPool = null)
        where T : Pair
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.done)
            {
                map.Remove(p.key);
                p.Clear();
                (meshPool != null && p.InMeshPool ? meshPool : pool).Push(p);
            }
            else
            {
                list[w++] = p;
            }
        }

        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Two colliders in touch or overlap, and the objects that hear about it (kept for the exit).</summary>
    internal abstract class Pair
    {
        public ulong key;
        public Collider a = null!;
        public Collider b = null!;
        public GameObject? aObj;
        public GameObject? aBodyObj;
        public GameObject? bObj;
        public GameObject? bBodyObj;
        public bool entered;
        public bool ended;
        public bool done;

        /// <summary>Whether the pair goes back to the pool of mesh pairs (contact pairs only).</summary>
        public virtual bool InMeshPool => false;

        public virtual void Set(ulong k, Collider first, Collider second)
        {
            key = k;
            a = first;
            b = second;
            aObj = first.owner;
            aBodyObj = first.rt.attached?.owner ?? aObj;
            bObj = second.owner;
            bBodyObj = second.rt.attached?.owner ?? bObj;
            entered = ended = done = false;
        }

        public virtual void Clear()
        {
            a = b = null!;
            aObj = aBodyObj = bObj = bBodyObj = null;
        }
    }
}
