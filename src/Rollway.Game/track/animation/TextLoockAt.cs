using System.Numerics;
using Rollway.Engine;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>Keeps a label facing the ball's camera, turning it only about its own forward axis so it stays upright in its sign.</summary>
public class TextLoockAt : Behaviour
{
    public Transform? textPosition;

    /// <summary>Euler degrees applied after facing the camera (a label modelled facing away needs 180 about y).</summary>
    public Vector3 rotation = Vector3.Zero;

    private bool warned;

    protected override void LateUpdate() => TextUpdated();

    public void TextUpdated()
    {
        var eye = BallCamera.Camera;
        if (textPosition == null || eye == null)
        {
            return;
        }

        textPosition.rotation = LookRotation(eye.position - textPosition.position, eye.up) * Euler(rotation);

        // Only the roll about the label's own axis is kept; what is left may not be a unit rotation, or none at all.
        var q = textPosition.localRotation;
        float n = q.Z * q.Z + q.W * q.W;
        if (n < 1e-12f)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"TextLoockAt on '{gameObject.Name}': the turn towards the camera leaves no roll about the label's axis; the label is left unturned.");
            }

            textPosition.localRotation = Quaternion.Identity;
            return;
        }

        float k = 1f / MathF.Sqrt(n);
        textPosition.localRotation = new Quaternion(0f, 0f, q.Z * k, q.W * k);
    }
}
