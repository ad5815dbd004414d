using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// A structure the ball may knock apart (a stack of crates, a bridge) that is whole again when the ball restarts.
/// The first child is the live part; a hidden copy of it, taken before anything touched it, waits as the last child
/// and takes its place on <see cref="Restart"/>, leaving a fresh copy behind.
/// </summary>
public class RestartTemplate : Behaviour, IContentChecked
{
    private GameObject? spare;
    private bool isClone;

    /// <summary>The hidden spare copy.</summary>
    public GameObject? clone => spare;

    public string? ContentProblem() => transform.childCount == 0 ? "a rebuildable structure needs its live part as its first child" : null;

    protected override void Start()
    {
        if (!isClone && transform.childCount > 0)
        {
            Clone();
            isClone = true;
        }
    }

    /// <summary>Makes a hidden copy of <paramref name="cl"/> (the live part when none is given) as the new spare.</summary>
    public void Clone(GameObject? cl = null)
    {
        if (cl == null)
        {
            if (transform.childCount == 0)
            {
                return;
            }

            cl = transform.GetChild(0).gameObject;
        }

        // Copied while hidden, so the copy never wakes as a second live part.
        cl.SetActive(false);
        var copy = Instantiate(cl, transform);
        copy.Name = cl.Name;
        copy.transform.SetLocalPositionAndRotation(cl.transform.localPosition, cl.transform.localRotation);
        copy.transform.localScale = cl.transform.localScale;
        spare = copy;
        cl.SetActive(true);
    }

    /// <summary>Throws the live part away and shows the spare in its place, keeping a fresh spare.</summary>
    public void Restart()
    {
        if (!isClone || spare == null)
        {
            return;
        }

        var live = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        var next = spare;
        if (live != null && live != next)
        {
            DestroyImmediate(live);
        }

        Clone(next);
        next.SetActive(true);
    }
}
