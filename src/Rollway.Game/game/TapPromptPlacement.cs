using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Keeps the tap prompt and its hint clear above the ball: they stand at their own height unless the camera shows
/// the ball so high (closer after a fall, another camera preset, a wide window) that the hint would touch it; then
/// both rise to stand a margin above the ball's top on the screen, never higher than <see cref="highest"/>.
/// </summary>
public sealed class TapPromptPlacement : Behaviour
{
    public GameManager? game;
    public RectTransform? prompt;
    public RectTransform? hint;

    /// <summary>The prompt's height when the ball is well below it (from the screen's centre, canvas units).</summary>
    public float restingHeight = GameUiBuilder.TapPromptHeight;

    /// <summary>Canvas units between the hint's foot and the ball's top.</summary>
    public float margin = 40f;

    /// <summary>The highest the prompt goes, under the menu's title and level dots.</summary>
    public float highest = 250f;

    protected override void LateUpdate()
    {
        if (prompt == null || hint == null || game == null || game.movingBall == null)
        {
            return;
        }

        var ball = game.movingBall;
        var camera = ball.smoothFollowCamera != null ? ball.smoothFollowCamera.cameraComponent : null;
        var collider = ball.GetComponent<SphereCollider>();
        if (camera == null || collider == null || !camera.isActiveAndEnabled)
        {
            return;
        }

        // The ball's top on the screen (window pixels, y up), then in the prompt panel's own units.
        var world = ball.transform.position + camera.transform.up * (collider.radius * ball.transform.lossyScale.X);
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f)
        {
            return;
        }

        float ballTop = transform.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0f)).Y;
        float hintDrop = prompt.anchoredPosition.Y - hint.anchoredPosition.Y;
        float needed = ballTop + margin + hint.sizeDelta.Y / 2f + hintDrop;
        float height = Math.Clamp(needed, restingHeight, MathF.Max(restingHeight, highest));
        if (MathF.Abs(prompt.anchoredPosition.Y - height) > 0.5f)
        {
            prompt.anchoredPosition = prompt.anchoredPosition with { Y = height };
            hint.anchoredPosition = hint.anchoredPosition with { Y = height - hintDrop };
        }
    }
}
