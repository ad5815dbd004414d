using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>Turns its object about the world's up axis, in real time, so it turns on screens shown with the game paused.</summary>
public class Turntable : Behaviour
{
    /// <summary>Degrees a second; negative turns the other way.</summary>
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        float angle = degreesPerSecond * Engine.Time.unscaledDeltaTime * MathF.PI / 180f;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * transform.rotation;
    }
}
