using System.Globalization;
using System.Numerics;
using System.Text;
using Rollway.Engine.Input;

namespace Rollway.Engine.UI;

/// <summary>
/// A one-line text field. A press on it gives it the keyboard (a press anywhere else takes it away); it then takes
/// typed and input-method characters, Backspace, Delete, the arrows, Home and End (repeating while held, on
/// unscaled time), Shift to select, Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V through the engine's clipboard; Enter ends
/// editing. What it accepts follows <see cref="contentType"/> and <see cref="characterLimit"/>, typed or pasted.
/// The caret and deletion move over whole characters as a reader sees them, never half a surrogate pair or a letter
/// without its accent. Its own object carries the box (an <see cref="Image"/>, outlined while focused); the text
/// and the placeholder are child labels, and the text scrolls inside its rectangle to keep the caret in view.
/// </summary>
[ExecutionOrder(-29500)]
public sealed class InputField : Selectable
{
    private string current = string.Empty;
    private int caret;
    private int anchor;
    private bool focused;
    private double blinkFrom;
    private KeyCode repeatKey;
    private double repeatAt;
    private float scroll;
    private float caretX;
    private float selectionFromX;
    private float selectionToX;
    private bool layoutStale = true;
    private float laidWidth = float.NaN;
    private float laidSize = float.NaN;
    private float restoreOutlineWidth;
    private Vector4 restoreOutlineColor;

    /// <summary>Shows the text; drawn on one line from its left edge, scrolled and clipped to its rectangle.</summary>
    public TextLabel? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public TextLabel? placeholder;

    public InputFieldContentType contentType = InputFieldContentType.Standard;

    /// <summary>The most characters (as a reader counts them) the field holds; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Seconds the caret is shown, then hidden, while the field is focused.</summary>
    public float caretBlinkInterval = 0.5f;

    /// <summary>The caret's width in canvas units.</summary>
    public float caretWidth = 4f;

    public Vector4 caretColor = Vector4.One;

    public Vector4 selectionColor = new(0.35f, 0.6f, 1f, 0.45f);

    /// <summary>The box's outline while focused (replacing its own until focus goes).</summary>
    public Vector4 focusedOutlineColor = new(1f, 0.8f, 0.2f, 1f);

    public float focusedOutlineWidth = 6f;

    /// <summary>Seconds an editing key is held before it repeats, and between repeats.</summary>
    public float repeatDelay = 0.5f;

    public float repeatInterval = 0.05f;

    /// <summary>Raised with the new text after every change by the player or by <see cref="text"/>.</summary>
    public SceneEvent<string> onValueChanged = new();

    /// <summary>Raised with the text once each time editing ends: Enter, a press elsewhere, or <see cref="DeactivateInputField"/>.</summary>
    public SceneEvent<string> onEndEdit = new();

    /// <summary>The text; setting it keeps what the content type and the limit allow and raises onValueChanged.</summary>
    public string text
    {
        get => current;
        set => SetText(value, notify: true);
    }

    public bool isFocused => focused;

    /// <summary>The caret, as an index into <see cref="text"/> (always between two whole characters). Setting it clears the selection.</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = anchor = TextElements.Snap(current, value);
            Touch();
        }
    }

    /// <summary>Where the selection starts; equal to <see cref="caretPosition"/> when nothing is selected.</summary>
    public int selectionAnchorPosition => anchor;

    public string selectedText => current[Math.Min(caret, anchor)..Math.Max(caret, anchor)];

    /// <summary>Whether the caret shows this frame: focused, in the visible half of its blink.</summary>
    public bool caretVisible
    {
        get
        {
            if (!focused || !isActiveAndEnabled)
            {
                return false;
            }

            double interval = Math.Max(caretBlinkInterval, 1e-3);
            return Math.Floor((Engine.Time.unscaledTimeAsDouble - blinkFrom) / interval) % 2 == 0;
        }
    }

    /// <summary>How far the text is scrolled left inside its label, in canvas units.</summary>
    public float textScroll => scroll;

    /// <summary>The caret's x from the label's left edge, scroll applied.</summary>
    public float caretOffset => caretX - scroll;

    /// <summary>The selection's left and right x from the label's left edge, scroll applied (equal when none).</summary>
    public (float From, float To) selectionOffsets => (selectionFromX - scroll, selectionToX - scroll);

    /// <summary>The field whose text a label shows, or none: the renderer draws such a label scrolled, with the caret.</summary>
    public static InputField? Editing(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        for (var t = label.transform; t is not null; t = t.parent)
        {
            var f = t.gameObject.GetComponent<InputField>();
            if (f != null)
            {
                return f.textComponent == label ? f : null;
            }
        }

        return null;
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard, the caret at the end of the text.</summary>
    public void ActivateInputField()
    {
        if (!focused && isActiveAndEnabled && IsInteractable())
        {
            Focus();
            caret = anchor = current.Length;
            Touch();
        }
    }

    /// <summary>Ends editing: the keyboard goes back to the game and onEndEdit is raised.</summary>
    public void DeactivateInputField() => Unfocus(notify: true);

    internal override void PointerDown(Vector2 windowPixel)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!focused)
        {
            Focus();
        }

        caret = anchor = IndexAt(windowPixel);
        Touch();
    }

    internal override void PointerDrag(Vector2 windowPixel)
    {
        if (focused)
        {
            int at = IndexAt(windowPixel);
            if (at != caret)
            {
                caret = at;
                Touch();
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        // Hidden with its panel: the keyboard goes back to the game, and the text stays for whoever reads it.
        Unfocus(notify: false);
        base.OnDisable();
    }

    protected override void Update()
    {
        if (focused)
        {
            if (!IsInteractable())
            {
                Unfocus(notify: true);
            }
            else
            {
                Edit(InputState.Of(Engine));
            }
        }

        // Labels assigned or changed from outside show the field's text, drawn from the left, from the next frame on.
        ShowText();
        Arrange();
    }

    private void Edit(InputState input)
    {
        var typed = input.TypedCharacters;
        if (input.isCovered && !OwnedByCover(input))
        {
            // What is typed under a cover is dropped with the rest of the frame's input.
            repeatKey = KeyCode.None;
            return;
        }

        bool ctrl = input.FieldKey(KeyCode.LeftControl).Held || input.FieldKey(KeyCode.RightControl).Held;
        bool shift = input.FieldKey(KeyCode.LeftShift).Held || input.FieldKey(KeyCode.RightShift).Held;

        // Ctrl alone makes shortcuts, not characters; with Alt it is the AltGr of European layouts, which types them.
        bool shortcut = ctrl && !(input.FieldKey(KeyCode.RightAlt).Held || input.FieldKey(KeyCode.LeftAlt).Held);
        if (typed.Count > 0 && !shortcut)
        {
            Insert(Accepted(typed));
        }

        if (shortcut)
        {
            if (input.FieldKey(KeyCode.A).Down)
            {
                anchor = 0;
                caret = current.Length;
                Touch();
            }

            if ((input.FieldKey(KeyCode.C).Down || input.FieldKey(KeyCode.X).Down) && caret != anchor)
            {
                input.clipboard.SetText(selectedText);
                if (input.FieldKey(KeyCode.X).Down)
                {
                    Insert(string.Empty);
                }
            }

            if (input.FieldKey(KeyCode.V).Down)
            {
                Insert(Accepted(input.clipboard.GetText() ?? string.Empty));
            }
        }

        double now = Engine.Time.unscaledTimeAsDouble;
        if (Repeats(input, KeyCode.Backspace, now))
        {
            if (caret == anchor)
            {
                anchor = TextElements.Previous(current, caret);
            }

            Insert(string.Empty);
        }

        if (Repeats(input, KeyCode.Delete, now))
        {
            if (caret == anchor)
            {
                anchor = TextElements.Next(current, caret);
            }

            Insert(string.Empty);
        }

        if (Repeats(input, KeyCode.LeftArrow, now))
        {
            MoveCaret(caret != anchor && !shift ? Math.Min(caret, anchor) : TextElements.Previous(current, caret), shift);
        }

        if (Repeats(input, KeyCode.RightArrow, now))
        {
            MoveCaret(caret != anchor && !shift ? Math.Max(caret, anchor) : TextElements.Next(current, caret), shift);
        }

        if (Repeats(input, KeyCode.Home, now))
        {
            MoveCaret(0, shift);
        }

        if (Repeats(input, KeyCode.End, now))
        {
            MoveCaret(current.Length, shift);
        }

        if (input.FieldKey(KeyCode.Return).Down || input.FieldKey(KeyCode.KeypadEnter).Down)
        {
            Unfocus(notify: true);
        }
    }

    // A press acts at once; held, it acts again after the delay and then every interval, on unscaled time.
    private bool Repeats(InputState input, KeyCode key, double now)
    {
        var (down, held) = input.FieldKey(key);
        if (down)
        {
            repeatKey = key;
            repeatAt = now + repeatDelay;
            return true;
        }

        if (held && repeatKey == key && now >= repeatAt - 1e-9)
        {
            repeatAt = Math.Max(repeatAt + Math.Max(repeatInterval, 1e-3), now - 1e-9);
            return true;
        }

        return false;
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = to;
        if (!extend)
        {
            anchor = to;
        }

        Touch();
    }

    // Replaces the selection (or nothing, at the caret) with text already filtered, within the limit.
    private void Insert(string accepted)
    {
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        if (accepted.Length > 0 && characterLimit > 0)
        {
            int room = characterLimit - TextElements.Count(current[..from] + current[to..]);
            accepted = room <= 0 ? string.Empty : TextElements.Take(accepted, room);
        }

        if (accepted.Length == 0 && from == to)
        {
            return;
        }

        current = string.Concat(current.AsSpan(0, from), accepted, current.AsSpan(to));
        caret = anchor = from + accepted.Length;
        Changed(notify: true);
    }

    private string Accepted(List<int> codePoints)
    {
        var sb = new StringBuilder(codePoints.Count);
        for (int i = 0; i < codePoints.Count; i++)
        {
            Accept(codePoints[i], sb);
        }

        return sb.ToString();
    }

    private string Accepted(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // A lone surrogate is not a character: it is skipped, not turned into a replacement sign.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                Accept(char.ConvertToUtf32(s[i], s[i + 1]), sb);
                i++;
            }
            else
            {
                Accept(s[i], sb);
            }
        }

        return sb.ToString();
    }

    private void Accept(int codePoint, StringBuilder into)
    {
        if (!Rune.IsValid(codePoint))
        {
            return;
        }

        var r = new Rune(codePoint);
        if (contentType == InputFieldContentType.IdentityNumber)
        {
            int c = codePoint;
            if (c is >= 0xFF10 and <= 0xFF19)
            {
                c = '0' + (c - 0xFF10);
            }

            if (c is >= '0' and <= '9')
            {
                into.Append((char)c);
            }
            else if (c is 'x' or 'X' or 0xFF38 or 0xFF58)
            {
                into.Append('X');
            }

            return;
        }

        var category = Rune.GetUnicodeCategory(r);
        if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
        {
            return;
        }

        into.Append(r.ToString());
    }

    private void SetText(string? value, bool notify)
    {
        var accepted = Accepted(value ?? string.Empty);
        if (characterLimit > 0)
        {
            accepted = TextElements.Take(accepted, characterLimit);
        }

        if (accepted == current)
        {
            return;
        }

        current = accepted;
        caret = Math.Min(caret, current.Length);
        anchor = Math.Min(anchor, current.Length);
        caret = anchor = TextElements.Snap(current, caret);
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        ShowText();
        Touch();
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    private void ShowText()
    {
        if (textComponent != null)
        {
            textComponent.text = current;
            textComponent.wrap = false;
            if ((int)textComponent.alignment % 3 != 0)
            {
                textComponent.alignment = TextAnchor.MiddleLeft;
            }
        }

        if (placeholder != null)
        {
            placeholder.enabled = current.Length == 0;
        }
    }

    // The caret shows again at once after any edit or move, and the text's scroll is worked out again.
    private void Touch()
    {
        blinkFrom = isActiveAndEnabled ? Engine.Time.unscaledTimeAsDouble : 0;
        layoutStale = true;
    }

    private void Focus()
    {
        var ui = UiSystem.Of(Engine);
        if (ui.focusedField != null && ui.focusedField != this)
        {
            ui.focusedField.Unfocus(notify: true);
        }

        focused = true;
        ui.focusedField = this;
        InputState.Of(Engine).TakeKeyboard(this);
        repeatKey = KeyCode.None;
        if (targetGraphic is Image box)
        {
            restoreOutlineWidth = box.outlineWidth;
            restoreOutlineColor = box.outlineColor;
            box.outlineWidth = focusedOutlineWidth;
            box.outlineColor = focusedOutlineColor;
        }

        Touch();
    }

    private void Unfocus(bool notify)
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        anchor = caret;
        var ui = UiSystem.Of(Engine);
        if (ui.focusedField == this)
        {
            ui.focusedField = null;
        }

        InputState.Of(Engine).ReleaseKeyboard(this);

        if (targetGraphic is Image box)
        {
            box.outlineWidth = restoreOutlineWidth;
            box.outlineColor = restoreOutlineColor;
        }

        Touch();
        if (notify)
        {
            onEndEdit.Invoke(current);
        }
    }

    private bool OwnedByCover(InputState input)
    {
        Canvas? root = null;
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null)
            {
                root = c;
            }
        }

        return root != null && input.CoverOwns(root);
    }

    // Scrolls so the caret stays inside the label; worked out only when the text, caret or label changed.
    private void Arrange()
    {
        if (textComponent == null)
        {
            return;
        }

        float width = textComponent.rectTransform.rect.width;
        float size = textComponent.fontSize;
        if (!layoutStale && width == laidWidth && size == laidSize)
        {
            return;
        }

        layoutStale = false;
        laidWidth = width;
        laidSize = size;
        caretX = Measure(caret);
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        selectionFromX = from == caret ? caretX : Measure(from);
        selectionToX = to == caret ? caretX : Measure(to);
        float total = Measure(current.Length);
        if (!focused)
        {
            scroll = 0f;
            return;
        }

        float room = MathF.Max(width - caretWidth, 0f);
        if (caretX - scroll > room)
        {
            scroll = caretX - room;
        }
        else if (caretX < scroll)
        {
            scroll = caretX;
        }

        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total - room));
    }

    private float Measure(int end)
    {
        if (textComponent == null || end <= 0)
        {
            return 0f;
        }

        return UiSystem.Of(Engine).TextMeasurer.MeasureWidth(current[..end], textComponent.resolvedFont, textComponent.fontSize);
    }

    // The boundary nearest to a window pixel along the text.
    private int IndexAt(Vector2 windowPixel)
    {
        if (textComponent == null || current.Length == 0)
        {
            return current.Length;
        }

        var local = textComponent.rectTransform.WorldToLocal(new Vector3(windowPixel, 0f));
        if (local == null)
        {
            return caret;
        }

        float x = local.Value.X - textComponent.rectTransform.rect.xMin + scroll;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = TextElements.Next(current, 0); ; i = TextElements.Next(current, i))
        {
            float d = MathF.Abs(Measure(i) - x);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }

            if (i >= current.Length)
            {
                break;
            }
        }

        return best;
    }
}
