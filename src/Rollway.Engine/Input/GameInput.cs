/*
 * Looks up the InputState of the engine running on the calling thread on each access, so no input
 * is held here.
 */
using System.Numerics;

namespace Rollway.Engine.Input;

/// <summary>Game-side reads of the running engine's <see cref="InputState"/>, in the names game code expects.</summary>
public static class GameInput
{
    public static bool GetMouseButtonDown(int button) => InputState.Current.GetMouseButtonDown(button);

    public static bool GetMouseButton(int button) => InputState.Current.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) => InputState.Current.GetMouseButtonUp(button);

    /// <summary>
    /// In a frame that takes a press or release of button 0, this is where that happened, not the
    /// latest position.
    /// </summary>
    public static Vector3 mousePosition => InputState.Current.mousePosition;

    public static int touchCount => InputState.Current.touchCount;

    /// <summary>
    /// Throws for any index while a cover is up.
    /// </summary>
    public static Touch GetTouch(int index) => InputState.Current.GetTouch(index);

    public static bool multiTouchEnabled
    {
        get => InputState.Current.multiTouchEnabled;
        // Set after the frame's first input read, it changes the touches from the next frame.
        set => InputState.Current.multiTouchEnabled = value;
    }

    public static RuntimePlatform platform => InputState.Current.platform;

    public static bool GetKey(KeyCode key) => InputState.Current.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => InputState.Current.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => InputState.Current.GetKeyUp(key);

    /// <summary>
    /// The index is clamped, so 7 reads pad 3; pad objects are updated in place each frame.
    /// </summary>
    public static GamepadState GetGamepad(int index) => InputState.Current.GetGamepad(index);

    public static Vector2 screenSize => InputState.Current.screenSize;
}
