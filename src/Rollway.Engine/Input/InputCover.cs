using Rollway.Engine.UI;

namespace Rollway.Engine.Input;

/// <summary>
/// A cover over the whole screen for input, such as the picture that hides a scene being rebuilt. While one is active
/// and enabled, the engine's input reports no mouse button, key, touch or gamepad button, so nothing beneath it (the
/// UI's buttons and sliders, or game code reading the input) sees what the player does. What is pressed under the
/// cover is dropped, not handed on when it lifts; the pointer's position still follows the mouse.
/// </summary>
public sealed class InputCover : Behaviour
{
    /// <summary>
    /// The cover's own canvas, drawn above it (a dialog that must still be answered, such as a full-screen ad with its
    /// close button): its buttons keep the pointer under every cover, while everything else stays covered.
    /// </summary>
    public Canvas? ownCanvas;

    protected override void OnEnable() => InputState.Of(Engine).AddCover(this);

    protected override void OnDisable() => InputState.Of(Engine).RemoveCover(this);
}
