/*
 * Builds the shipped game scene and follows its links outward from the controller to the ball, the
 * camera, the cover, the managers and the level. No level is played; frames run just at the end,
 * until the first level is in place. A broken link fails either on an assertion or on a null along
 * the way.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The game scene's content file builds a scene whose parts find each other.</summary>
public class GameSceneTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_scene_file_wires_the_ball_the_camera_the_level_parent_and_the_cover_to_the_controller()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, levelLoadAsync: false);

        var ball = game.movingBall!;
        Assert.Equal("Player", ball.tag);
        Assert.Equal(0.35f, ball.GetComponent<SphereCollider>()!.radius);
        Assert.True(ball.body.carriedByKinematicBodies);
        Assert.Equal("Beach", ball.ball!.GetComponent<Character>()!.characterName);
        Assert.NotNull(ball.ball.GetComponentInChildren<MeshFilter>()!.sharedMesh);

        var camera = ball.smoothFollowCamera!;
        // The links run both ways: the camera follows the ball, and the ball takes its input
        // directions from the camera. Same compares references, so a second camera or ball with
        // equal values would not pass.
        Assert.Same(ball.transform, camera.target);
        Assert.Same(camera.transform, ball.playerInputSpace);
        // Touches must be read through the very camera that follows the ball.
        Assert.Same(camera.cameraComponent, InputManager.Instance!.touchCamera);
        Assert.Equal(Camera.MainCameraTag, camera.cameraComponent!.tag);
        Assert.NotNull(camera.rotationCurve);

        Assert.Equal("Levels", game.levelsParent!.Name);
        Assert.NotNull(game.Restart_UI!.transform.GetChild(0).GetComponent<ScreenImage>()!.material);
        Assert.NotNull(TKSDKManager.Instance);

        // Every manager the controller calls is in the scene.
        Assert.NotNull(LevelManager.Instance);
        Assert.NotNull(CoinManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(VibrationManager.Instance);
        Assert.NotNull(AppMetrica.Instance);
        Assert.NotNull(ApplovinController.Instance);

        // The level is not taken as ready when Build returns; frames run until the game reaches
        // Create, and then its parent can be checked.
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create, 5f));
        Assert.Equal(game.levelsParent, game.level!.transform.parent);
    }
}
