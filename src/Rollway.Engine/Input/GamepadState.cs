namespace Rollway.Engine.Input;

/// <summary>One gamepad as polled this frame: buttons held, and axes in -1..1 (y down, as the pads report it).</summary>
public sealed class GamepadState
{
    public const int ButtonCount = 18;

    public const int AxisCount = 6;

    internal readonly bool[] held = new bool[ButtonCount];
    internal readonly bool[] previous = new bool[ButtonCount];
    internal readonly float[] axes = new float[AxisCount];

    public bool connected { get; internal set; }

    public string name { get; internal set; } = string.Empty;

    public bool GetButton(GamepadButton b) => connected && held[(int)b];

    public bool GetButtonDown(GamepadButton b) => connected && held[(int)b] && !previous[(int)b];

    public bool GetButtonUp(GamepadButton b) => connected && !held[(int)b] && previous[(int)b];

    public float GetAxis(GamepadAxis a) => connected ? axes[(int)a] : 0f;
}
