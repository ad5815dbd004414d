using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The ball in each of its forms on the first level, drawn in the real window: off-white crumpled paper, the
/// selected skin and dark steel. The pictures are kept under screens/ for a person to look at.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class BallFormScreenTests(ITestOutputHelper output)
{
    private const int W = 320;
    private const int H = 480;

    [WindowFact]
    public void Each_form_shows_its_own_model_where_the_ball_stands()
    {
        foreach (var (form, name) in new[] { (0, "paper"), (1, "normal"), (2, "metal") })
        {
            GameManager? game = null;
            var v = Vector3.Zero;
            var shot = InProcessWindow.Render(W, H, engine =>
            {
                game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
                var driver = new GameObject("Driver").AddComponent<ActionBehaviour>();
                bool changed = false;
                driver.onUpdate = () =>
                {
                    if (!changed && game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false)
                    {
                        game.movingBall!.SetBallScaleChangeForce(form);
                        changed = true;
                    }

                    // Where the ball is drawn, kept every frame: the last frame's is the picture's.
                    if (Camera.main is { } camera)
                    {
                        v = camera.WorldToViewportPoint(game.movingBall!.transform.position);
                    }
                };
            }, frames: 150, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

            var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, $"ball-{name}.png");
            shot.Save(kept);
            output.WriteLine($"the {name} ball: {kept}");

            var ball = game!.movingBall!;
            Assert.Equal(form, ball.ballChangeTypeId);
            // A little left of the centre, off the steel ball's bright meridian ring.
            int x = (int)MathF.Round(v.X * W) - 12, y = (int)MathF.Round((1f - v.Y) * H);
            var c = shot.Mean(x, y, 2);
            float light = Screenshot.Luminance(c);
            float tint = MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z));
            bool looks = form switch
            {
                0 => light > 0.55f && tint < 0.2f,
                1 => c.X > c.Z + 0.3f,
                _ => light < 0.4f && tint < 0.15f,
            };
            Assert.True(looks, $"the {name} ball at ({x}, {y}) is drawn in {c} (light {light:0.00}, tint {tint:0.00}); see {kept}");
        }
    }
}
