using System.Numerics;

namespace Rollway.Engine.Input;

/// <summary>
/// A mouse moved by code (the autopilot) instead of a hand. Set on <see cref="InputState.scriptedPointer"/>, it
/// takes the device mouse's place: the engine feeds its moves, presses and releases into the frame's input step
/// through the calls the platform uses for a real mouse, so buttons, the tap prompt and the drag see exactly what a
/// mouse would make them see, headless or in a window.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly Queue<(bool Down, Vector2 At)> transitions = new();
    private bool moved;

    /// <summary>Where the pointer is, in window pixels with a bottom-left origin.</summary>
    public Vector2 position { get; private set; }

    /// <summary>Whether the button is down.</summary>
    public bool held { get; private set; }

    public void MoveTo(Vector2 windowPixel)
    {
        position = windowPixel;
        moved = true;
    }

    /// <summary>Moves to the point and presses the button there (nothing more when it is already down).</summary>
    public void Press(Vector2 windowPixel)
    {
        MoveTo(windowPixel);
        if (!held)
        {
            held = true;
            transitions.Enqueue((true, windowPixel));
        }
    }

    /// <summary>Lets the button go where the pointer is (nothing when it is up).</summary>
    public void Release()
    {
        if (held)
        {
            held = false;
            transitions.Enqueue((false, position));
        }
    }

    /// <summary>Writes what the pointer did since the last feed; a pointer left alone writes nothing.</summary>
    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (moved)
        {
            input.SetMousePosition(position);
            moved = false;
        }

        while (transitions.TryDequeue(out var t))
        {
            input.QueueMouseButton(0, t.Down, t.At);
        }
    }
}
