using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;

namespace Rollway.Platform.Input;

/// <summary>
/// Writes raylib's input into the engine at the start of each frame: mouse buttons with every press and release
/// latched (see <see cref="MouseButtonHook"/>), the pointer in window pixels with a bottom-left origin, keys (with
/// taps that came and went inside one poll), typed characters, gamepads, touches on touch devices, and the window
/// size; it also hands the engine the system clipboard.
/// </summary>
public sealed class RaylibInput
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly Logger log;
    private readonly (int, bool, float, float)[] events = new (int, bool, float, float)[64];
    private readonly Dictionary<int, Vector2> lastTouches = [];
    private readonly List<Touch> touches = [];
    private readonly bool[] padButtons = new bool[GamepadState.ButtonCount];
    private readonly float[] padAxes = new float[GamepadState.AxisCount];
    private readonly RaylibClipboard clipboard = new();
    private bool hookTried;

    public RaylibInput(Logger log)
    {
        this.log = log;
    }

    /// <summary>True when presses are seen as they happen; false when only per-frame polling is available.</summary>
    public bool LatchesShortClicks => MouseButtonHook.Installed;

    /// <summary>Polls the window's input into the engine; call first in the backend's BeginFrame.</summary>
    public void Poll(GameEngine engine, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!hookTried)
        {
            hookTried = true;
            if (!MouseButtonHook.TryInstall(out var reason))
            {
                log.Info($"Input: mouse buttons are polled once per frame ({reason}); a click shorter than a frame may be missed.");
            }
        }

        var input = InputState.Of(engine);
        input.SetScreenSize(windowWidth, windowHeight);
        int n = MouseButtonHook.Drain(events);
        if (input.scriptedPointer == null)
        {
            PollMouse(input, windowHeight, n);
        }

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            if (Raylib.IsKeyDown((KeyboardKey)key))
            {
                input.SetKey((KeyCode)key, true);
            }
            else
            {
                input.QueueKeyTap((KeyCode)key);
            }
        }

        foreach (var k in Keys)
        {
            input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        }

        // Characters as the windowing layer composed them: typed ones, and on X11 what the input method commits.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            input.QueueCharacter(c);
        }

        if (input.clipboard is MemoryClipboard)
        {
            input.clipboard = clipboard;
        }

        PollGamepads(input);
        if (input.isTouchPlatform)
        {
            PollTouches(input, windowHeight);
        }
    }

    // Skipped while a scripted pointer drives the game (the engine feeds it instead), so a hand on the mouse
    // cannot fight it; the clicks it drained are dropped.
    private void PollMouse(InputState input, int windowHeight, int latched)
    {
        var mp = Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(mp.X, windowHeight - mp.Y));
        for (int i = 0; i < latched; i++)
        {
            var (button, down, x, y) = events[i];
            input.QueueMouseButton(button, down, new Vector2(x, windowHeight - y));
        }

        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
    }

    private void PollGamepads(InputState input)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                input.SetGamepad(i, false, string.Empty, [], []);
                continue;
            }

            for (int b = 0; b < padButtons.Length; b++)
            {
                padButtons[b] = b > 0 && Raylib.IsGamepadButtonDown(i, (Raylib_cs.GamepadButton)b);
            }

            for (int a = 0; a < padAxes.Length; a++)
            {
                padAxes[a] = Raylib.GetGamepadAxisMovement(i, (Raylib_cs.GamepadAxis)a);
            }

            input.SetGamepad(i, true, Raylib.GetGamepadName_(i), padButtons, padAxes);
        }
    }

    private void PollTouches(InputState input, int windowHeight)
    {
        touches.Clear();
        var seen = new HashSet<int>();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, windowHeight - p.Y);
            seen.Add(id);
            if (lastTouches.TryGetValue(id, out var last))
            {
                touches.Add(new Touch(id, pos, pos - last, pos == last ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }

            lastTouches[id] = pos;
        }

        foreach (var id in lastTouches.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            touches.Add(new Touch(id, lastTouches[id], Vector2.Zero, TouchPhase.Ended));
            lastTouches.Remove(id);
        }

        input.SetTouches(touches.ToArray());
    }
}
