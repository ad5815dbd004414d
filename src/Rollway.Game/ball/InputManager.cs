using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The one place the game reads the player's pointer: the first touch on phones, the left mouse button elsewhere.
/// It reports the pointer's three phases and its position, and converts positions to viewport coordinates of the
/// camera the player looks through. No filtering or scaling: the ball's drag driver does that.
/// </summary>
public class InputManager : SceneSingleton<InputManager>
{
    /// <summary>The camera screen positions are converted through; the scene sets it.</summary>
    public Camera? touchCamera;

    /// <summary>Pressed this frame.</summary>
    public bool GetInputDown() => GameInput.GetMouseButtonDown(0);

    /// <summary>Held this frame, including the frame it went down.</summary>
    public bool GetInputDrag() => GameInput.GetMouseButton(0);

    /// <summary>Released this frame.</summary>
    public bool GetInputUp() => GameInput.GetMouseButtonUp(0);

    /// <summary>Screen pixels, bottom-left origin: touch 0 on phones ((0, 0) with no finger), the mouse elsewhere.</summary>
    public Vector2 GetInputPosition()
    {
        if (GameInput.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            return GameInput.touchCount > 0 ? GameInput.GetTouch(0).position : Vector2.Zero;
        }

        var m = GameInput.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>The pointer in viewport coordinates of <see cref="touchCamera"/> (which the scene must set).</summary>
    public Vector3 GetMousePos()
    {
        var p = GetInputPosition();
        return touchCamera!.ScreenToViewportPoint(new Vector3(p.X, p.Y, 0f));
    }

    public Vector3 GetObjectToViewPos(Vector3 pos) => touchCamera!.WorldToViewportPoint(pos);

    /// <summary>The ray from the camera through the pointer.</summary>
    public (Vector3 Origin, Vector3 Direction) GetCameraRay()
    {
        var p = GetInputPosition();
        return GetTouchCamera!.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>The conversion camera; reading it while unset takes the scene's main camera.</summary>
    public Camera? GetTouchCamera
    {
        get
        {
            if (touchCamera == null)
            {
                touchCamera = Camera.main;
            }

            return touchCamera;
        }

        set => touchCamera = value;
    }

    public bool MultiTouchEnabled
    {
        get => GameInput.multiTouchEnabled;
        set => GameInput.multiTouchEnabled = value;
    }

    protected override void Awake() => MultiTouchEnabled = false;
}
