using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rollway.Engine.Input;

/// <summary>
/// The input of one engine. The platform writes it at the start of a frame (button and key transitions, pointer
/// position, touches, gamepads, the window size); game code reads it for the whole frame. Positions are window
/// pixels with a bottom-left origin, the game's screen coordinates.
/// <para>
/// Transitions are latched: the platform queues every press and release it sees, and each frame takes at most one
/// transition per button from the queue. A click shorter than a frame (press and release between two polls) is
/// therefore reported as a press in one frame and a release in the next, never lost, and code that waits for
/// "pressed, then released" sees both. The frame's state is resolved on its first read, so the order in which the
/// platform writes during the frame's input step does not matter.
/// </para>
/// </summary>
public sealed class InputState
{
    public const int MouseButtons = 3;

    private const int MaxQueued = 16;

    // More than any paste or burst of typing between two frames; only a game that reads no input piles up more.
    private const int MaxQueuedCharacters = 4096;

    private static readonly ConditionalWeakTable<GameEngine, InputState> Table = new();

    private readonly GameEngine? engine;
    private readonly Latch[] mouse = [new(), new(), new()];
    private readonly Dictionary<int, Latch> keys = [];
    private readonly List<Touch> pendingTouches = [];
    private readonly List<Touch> touches = [];
    private readonly GamepadState[] pads = [new(), new(), new(), new()];
    private readonly GamepadState idlePad = new();
    private readonly List<InputCover> covers = [];
    private readonly (bool Connected, string Name, bool[] Buttons, float[] Axes)[] pendingPads = new (bool, string, bool[], float[])[4];
    private int resolvedFrame = int.MinValue;
    private Vector2 liveMouse;
    private Vector2 frameMouse;
    private Vector2 frameMouseDelta;
    private Vector2 lastFrameMouse;
    private int primaryFinger = -1;
    private int bareFrame;
    private List<int> pendingCharacters = new(64);
    private List<int> frameCharacters = new(64);

    public InputState(GameEngine? engine = null)
    {
        this.engine = engine;
        if (engine != null)
        {
            screenSize = new Vector2(engine.Graphics.ScreenWidth, engine.Graphics.ScreenHeight);
        }

        for (int i = 0; i < pendingPads.Length; i++)
        {
            pendingPads[i] = (false, string.Empty, new bool[GamepadState.ButtonCount], new float[GamepadState.AxisCount]);
        }
    }

    public static InputState Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Table.GetValue(engine, static e => new InputState(e));
    }

    /// <summary>The input of the engine running on this thread.</summary>
    public static InputState Current => Of(GameEngine.Require());

    /// <summary>The window's size in pixels; headless it is the UI's reference size, so canvas units are pixels.</summary>
    public Vector2 screenSize { get; private set; } = new(1080f, 1920f);

    public RuntimePlatform platform { get; set; } = DetectPlatform();

    /// <summary>Off: only the first finger down is reported, so touch 0 stays the finger that started a drag.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>True on phones and tablets, where the pointer is the first finger rather than the mouse.</summary>
    public bool isTouchPlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>True while an <see cref="InputCover"/> is up: every button, key, touch and pad then reads as idle.</summary>
    public bool isCovered => covers.Count > 0;

    /// <summary>The clipboard text fields paste from; the platform puts the system's here.</summary>
    public IClipboard clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// True while a text field has the keyboard: game code then reads every key as idle, so typing a name does not
    /// also steer or pause the game. The field itself still sees the keys.
    /// </summary>
    public bool isTextInputActive => KeyboardTaken;

    // The text field that has the keyboard, set by the UI's focus.
    internal UI.InputField? keyboardOwner;

    // The frame in which a field last gave the keyboard back: the Enter that ended editing stays the field's.
    private int keyboardReleasedFrame = int.MinValue;

    private bool KeyboardTaken => keyboardOwner != null || keyboardReleasedFrame == (engine?.Time.frameCount ?? bareFrame);

    internal void TakeKeyboard(UI.InputField field) => keyboardOwner = field;

    internal void ReleaseKeyboard(UI.InputField field)
    {
        if (keyboardOwner == field)
        {
            keyboardOwner = null;
            keyboardReleasedFrame = engine?.Time.frameCount ?? bareFrame;
        }
    }

    /// <summary>
    /// A pointer driven by code in place of the device mouse: while set, the platform leaves the mouse alone and the
    /// engine feeds this pointer at the same point of the frame instead.
    /// </summary>
    public ScriptedPointer? scriptedPointer { get; set; }

    // ---- written by the platform ----

    public void SetScreenSize(int width, int height) => screenSize = new Vector2(Math.Max(width, 0), Math.Max(height, 0));

    /// <summary>The mouse position right now.</summary>
    public void SetMousePosition(Vector2 windowPixel) => liveMouse = windowPixel;

    /// <summary>A press or release as it happened (from an event callback), with where it happened.</summary>
    public void QueueMouseButton(int button, bool down, Vector2 windowPixel)
    {
        if ((uint)button < MouseButtons)
        {
            mouse[button].Queue(down, windowPixel);
        }
    }

    /// <summary>The button's level as polled; queues a transition when it differs from what is already known.</summary>
    public void SetMouseButton(int button, bool down) => QueueMouseButton(button, down, liveMouse);

    public void SetKey(KeyCode key, bool down) => KeyLatch(key).Queue(down, default);

    /// <summary>A key pressed and released between two polls: reported as a press, then a release next frame.</summary>
    public void QueueKeyTap(KeyCode key)
    {
        var l = KeyLatch(key);
        l.Queue(true, default);
        l.Queue(false, default);
    }

    /// <summary>
    /// A character typed or composed by the system's input method, as a Unicode code point (what the windowing layer
    /// reports, also above the Basic Multilingual Plane). Characters are handed to the frame after they arrive.
    /// </summary>
    public void QueueCharacter(int codePoint)
    {
        if (pendingCharacters.Count < MaxQueuedCharacters)
        {
            pendingCharacters.Add(codePoint);
        }
    }

    /// <summary>Every character of a text, as if typed one after the other within a frame.</summary>
    public void QueueText(string text)
    {
        foreach (var r in (text ?? string.Empty).EnumerateRunes())
        {
            QueueCharacter(r.Value);
        }
    }

    /// <summary>The fingers on the screen as polled this frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> fingers)
    {
        pendingTouches.Clear();
        foreach (var t in fingers)
        {
            pendingTouches.Add(t);
        }
    }

    public void SetGamepad(int index, bool connected, string name, ReadOnlySpan<bool> buttons, ReadOnlySpan<float> axes)
    {
        if ((uint)index >= pendingPads.Length)
        {
            return;
        }

        var p = pendingPads[index];
        p.Connected = connected;
        p.Name = name ?? string.Empty;
        Array.Clear(p.Buttons);
        Array.Clear(p.Axes);
        buttons[..Math.Min(buttons.Length, p.Buttons.Length)].CopyTo(p.Buttons);
        axes[..Math.Min(axes.Length, p.Axes.Length)].CopyTo(p.Axes);
        pendingPads[index] = p;
    }

    /// <summary>Resolves the frame's state now; reads do it themselves, so calling this is optional.</summary>
    public void BeginFrame() => Resolve();

    // ---- read by the game ----

    public bool GetMouseButtonDown(int button) => Button(button).down;

    public bool GetMouseButton(int button) => Button(button).held;

    public bool GetMouseButtonUp(int button) => Button(button).up;

    public Vector3 mousePosition
    {
        get
        {
            Resolve();
            return new Vector3(frameMouse, 0f);
        }
    }

    public Vector2 mouseDelta
    {
        get
        {
            Resolve();
            return frameMouseDelta;
        }
    }

    public int touchCount
    {
        get
        {
            Resolve();
            return isCovered ? 0 : touches.Count;
        }
    }

    public Touch GetTouch(int index)
    {
        Resolve();
        if (isCovered || (uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches.");
        }

        return touches[index];
    }

    /// <summary>The game's one pointer: touch 0 on touch devices ((0, 0) with no finger down), the mouse elsewhere.</summary>
    public Vector2 pointerPosition
    {
        get
        {
            Resolve();
            if (isTouchPlatform)
            {
                return touches.Count > 0 && !isCovered ? touches[0].position : Vector2.Zero;
            }

            return frameMouse;
        }
    }

    public bool GetKey(KeyCode key) => KeyState(key).held;

    public bool GetKeyDown(KeyCode key) => KeyState(key).down;

    public bool GetKeyUp(KeyCode key) => KeyState(key).up;

    public bool anyKeyDown
    {
        get
        {
            Resolve();
            if (isCovered)
            {
                return false;
            }

            foreach (var l in keys.Values)
            {
                if (l.down && !KeyboardTaken)
                {
                    return true;
                }
            }

            return mouse[0].down || mouse[1].down || mouse[2].down;
        }
    }

    public GamepadState GetGamepad(int index)
    {
        Resolve();
        return isCovered ? idlePad : pads[Math.Clamp(index, 0, pads.Length - 1)];
    }

    public static RuntimePlatform DetectPlatform()
        => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;

    internal void AddCover(InputCover cover)
    {
        if (!covers.Contains(cover))
        {
            covers.Add(cover);
        }
    }

    internal void RemoveCover(InputCover cover) => covers.Remove(cover);

    /// <summary>Whether a cover names this canvas as its own, so that its buttons keep the pointer while covered.</summary>
    internal bool CoverOwns(UI.Canvas canvas)
    {
        for (int i = 0; i < covers.Count; i++)
        {
            if (covers[i].ownCanvas == canvas)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The mouse button as the platform reported it, cover or not: only for a cover's own canvas.</summary>
    internal (bool Down, bool Held, bool Up) UncoveredMouseButton(int button)
    {
        Resolve();
        var l = mouse[button];
        return (l.down, l.held, l.up);
    }

    // Under a cover the latches still take their transitions, so a press made there is spent, not kept for later.
    private Latch Button(int button)
    {
        Resolve();
        return (uint)button < MouseButtons && !isCovered ? mouse[button] : Latch.Idle;
    }

    private Latch KeyState(KeyCode key)
    {
        Resolve();
        return !isCovered && !KeyboardTaken && keys.TryGetValue((int)key, out var l) ? l : Latch.Idle;
    }

    /// <summary>A key as the platform reported it this frame, for the text field that has the keyboard (cover or not).</summary>
    internal (bool Down, bool Held) FieldKey(KeyCode key)
    {
        Resolve();
        return keys.TryGetValue((int)key, out var l) ? (l.down, l.held) : (false, false);
    }

    /// <summary>The characters typed this frame, for the text field that has the keyboard; dropped when nobody reads them.</summary>
    internal List<int> TypedCharacters
    {
        get
        {
            Resolve();
            return frameCharacters;
        }
    }

    private Latch KeyLatch(KeyCode key)
    {
        if (!keys.TryGetValue((int)key, out var l))
        {
            l = new Latch();
            keys[(int)key] = l;
        }

        return l;
    }

    /// <summary>For a state made without an engine (tests of the latch alone): starts the next frame.</summary>
    public void NextFrame() => bareFrame++;

    private void Resolve()
    {
        int frame = engine?.Time.frameCount ?? bareFrame;
        if (frame == resolvedFrame)
        {
            return;
        }

        resolvedFrame = frame;
        Vector2? at = null;
        for (int i = 0; i < mouse.Length; i++)
        {
            var p = mouse[i].Resolve();
            if (i == 0 && p != null)
            {
                at = p;
            }
        }

        foreach (var l in keys.Values)
        {
            l.Resolve();
        }

        // Swapped, not copied: what arrives while the frame runs waits for the next one.
        (frameCharacters, pendingCharacters) = (pendingCharacters, frameCharacters);
        pendingCharacters.Clear();

        frameMouse = at ?? liveMouse;
        frameMouseDelta = frameMouse - lastFrameMouse;
        lastFrameMouse = frameMouse;
        ResolveTouches();
        for (int i = 0; i < pads.Length; i++)
        {
            var src = pendingPads[i];
            var pad = pads[i];
            Array.Copy(pad.held, pad.previous, pad.held.Length);
            Array.Copy(src.Buttons, pad.held, pad.held.Length);
            Array.Copy(src.Axes, pad.axes, pad.axes.Length);
            pad.connected = src.Connected;
            pad.name = src.Name;
        }
    }

    private void ResolveTouches()
    {
        touches.Clear();
        if (multiTouchEnabled)
        {
            touches.AddRange(pendingTouches);
            return;
        }

        int found = -1;
        for (int i = 0; i < pendingTouches.Count; i++)
        {
            if (pendingTouches[i].fingerId == primaryFinger)
            {
                found = i;
                break;
            }
        }

        if (found < 0)
        {
            // The first finger has lifted (or none was down): the next finger to come down becomes touch 0.
            primaryFinger = -1;
            for (int i = 0; i < pendingTouches.Count; i++)
            {
                if (pendingTouches[i].phase == TouchPhase.Began)
                {
                    found = i;
                    primaryFinger = pendingTouches[i].fingerId;
                    break;
                }
            }
        }

        if (found >= 0)
        {
            var t = pendingTouches[found];
            touches.Add(t);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                primaryFinger = -1;
            }
        }
    }

    private sealed class Latch
    {
        public static readonly Latch Idle = new();

        private readonly Queue<(bool Down, Vector2 At)> queue = new();
        private bool level;

        public bool held;
        public bool down;
        public bool up;

        public void Queue(bool isDown, Vector2 at)
        {
            if (isDown == level)
            {
                return;
            }

            level = isDown;
            if (queue.Count >= MaxQueued)
            {
                // Drop the oldest press-release pair; the queue keeps alternating.
                queue.Dequeue();
                queue.Dequeue();
            }

            queue.Enqueue((isDown, at));
        }

        /// <summary>Takes at most one transition; returns where it happened.</summary>
        public Vector2? Resolve()
        {
            down = up = false;
            if (queue.Count == 0)
            {
                return null;
            }

            var (d, at) = queue.Dequeue();
            held = d;
            down = d;
            up = !d;
            return at;
        }
    }
}
