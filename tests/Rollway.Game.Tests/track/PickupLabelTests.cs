/*
 * Builds the game's screens, takes the level they hold, and checks the badge of each zone that
 * adds a ball: it must be shown, textured, above its sign and turned to the main camera. The
 * camera's position is read once, after two frames have run, and each badge is compared with that
 * one position.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.track;

/// <summary>Every extra-ball pickup of the shipped first level carries its "+1 ball" badge, which faces the camera.</summary>
public class PickupLabelTests
{
    [Fact]
    public void Each_extra_ball_sign_shows_a_textured_badge_turned_to_the_camera()
    {
        using var s = new GameScreens();
        var pickups = s.Game.level!.GetComponentsInChildren<DetectionZone>().Where(z => z.checkPointAddBall).ToArray();
        // A level without such zones would otherwise pass, since the loop below would have nothing
        // to check.
        Assert.NotEmpty(pickups);
        s.T.Frames(2);
        var camera = Camera.main!.transform.position;
        foreach (var zone in pickups)
        {
            var label = zone.checkPointBall!.GetComponentInChildren<PickupLabel>();
            Assert.True(label != null && label.gameObject.activeInHierarchy, $"{zone.Name} should show its badge");
            var material = label.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.NotNull(material.mainTexture);
            Assert.True(label.transform.position.Y > zone.checkPointBall.transform.position.Y, $"{zone.Name}'s badge should float over its sign");

            // Its front (local −z) looks at the camera, level with the ground.
            var front = Vector3.Transform(-Vector3.UnitZ, label.transform.rotation);
            var toCamera = camera - label.transform.position;
            toCamera.Y = 0f;
            // The camera's height was dropped first, so only the heading counts; a cosine of 0.99
            // allows about 8 degrees.
            Assert.True(Vector3.Dot(GameMath.Normalize(front), GameMath.Normalize(toCamera)) > 0.99f, $"{zone.Name}'s badge should face the camera");
            Assert.True(MathF.Abs(front.Y) < 1e-3f, $"{zone.Name}'s badge should stand upright");
        }
    }
}
