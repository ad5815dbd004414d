using Rollway.Engine;

namespace com.qev.game;

/// <summary>The ball and the camera that follows it, as the parts that face or chase them find them; null while either is gone.</summary>
internal static class BallCamera
{
    public static Transform? Ball
    {
        get
        {
            var game = GameManager.Instance;
            var ball = game != null ? game.movingBall : null;
            return ball != null ? ball.transform : null;
        }
    }

    public static Transform? Camera
    {
        get
        {
            var game = GameManager.Instance;
            var ball = game != null ? game.movingBall : null;
            var follow = ball != null ? ball.smoothFollowCamera : null;
            var camera = follow != null ? follow.cameraComponent : null;
            return camera != null ? camera.transform : null;
        }
    }
}
