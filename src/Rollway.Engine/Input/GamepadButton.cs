namespace Rollway.Engine.Input;

/// <summary>Gamepad buttons by position (face buttons named by compass side), numbered as the platform layer numbers them.</summary>
public enum GamepadButton
{
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    FaceUp = 5,
    FaceRight = 6,
    FaceDown = 7,
    FaceLeft = 8,
    LeftShoulder = 9,
    LeftTrigger = 10,
    RightShoulder = 11,
    RightTrigger = 12,
    Select = 13,
    Home = 14,
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}
