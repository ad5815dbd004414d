/*
 * Drives an InputField through a headless scene and checks its text, caret, events and hold on the
 * keyboard. The nested Form builds the scene with one field, and its listeners collect the change
 * and end-of-edit events in lists that the tests compare. Its helpers queue raw input and then run
 * frames, because the field handles input during a frame. Typing lands only in a focused field, so
 * a test focuses first unless it checks the opposite. Timing tests count frames of 1/60 s.
 */
using System.Numerics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

/// <summary>A text field typed into headless: characters, editing keys, the clipboard, focus and its events.</summary>
public class InputFieldTests
{
    /// <summary>
    /// Owns the scene, so each test must dispose its form, and the theory that needs several
    /// disposes one before it builds the next.
    /// </summary>
    private sealed class Form : IDisposable
    {
        /// <summary>
        /// A limit of 0 means no limit: the rows that pass 0 keep all their allowed characters.
        /// </summary>
        public Form(InputFieldContentType type = InputFieldContentType.Standard, int limit = 0)
        {
            Ui = new UiScene();
            var box = Ui.ImageAt("Name", new Vector2(0, 200), new Vector2(600, 100));
            box.cornerRadius = 20;
            Field = box.gameObject.AddComponent<InputField>();
            Field.contentType = type;
            Field.characterLimit = limit;
            // The label is 560 wide and centred in the box, so its left edge is at x = -280; the
            // caret placement test relies on this.
            Field.textComponent = UiElement.Add<TextLabel>(box.transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 80));
            Field.textComponent.fontSize = 40;
            // Both labels lie over the box, so they are kept out of raycasts and a press reaches
            // the box that carries the field.
            Field.textComponent.raycastTarget = false;
            Field.placeholder = UiElement.Add<TextLabel>(box.transform, "Placeholder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 80));
            Field.placeholder.text = "Your name";
            Field.placeholder.raycastTarget = false;
            // The listeners are attached before the first frame, so the lists hold the events from
            // the very start.
            Field.onValueChanged.AddListener(v => Changes.Add(v));
            Field.onEndEdit.AddListener(v => Ends.Add(v));
            Ui.Frame();
        }

        public UiScene Ui { get; }

        public InputField Field { get; }

        public List<string> Changes { get; } = [];

        public List<string> Ends { get; } = [];

        public InputState Input => Ui.Input;

        /// <summary>
        /// The centre of the box, which must stay in step with the position given to it in the
        /// constructor.
        /// </summary>
        public Vector2 FieldPixel => Ui.Pixel(new Vector2(0, 200));

        /// <summary>
        /// Press and release get a frame each, so the UI sees two separate states of the pointer.
        /// </summary>
        public void Click(Vector2 at)
        {
            Ui.Press(at);
            Ui.Frame();
            Ui.Release(at);
            Ui.Frame();
        }

        public void Focus() => Click(FieldPixel);

        /// <summary>
        /// Queues the whole string for a single frame, so the field takes it as one batch and
        /// reports one change.
        /// </summary>
        public void Type(string s)
        {
            Input.QueueText(s);
            Ui.Frame();
        }

        /// <summary>
        /// Each tap is followed by its own frames, so two taps count as two presses and not as one.
        /// </summary>
        public void Tap(KeyCode key, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                Input.QueueKeyTap(key);
                Ui.Frames(2);
            }
        }

        /// <summary>
        /// The modifier goes down a frame before the key and comes up after it, so it is held for
        /// the whole tap.
        /// </summary>
        public void Chord(KeyCode modifier, KeyCode key)
        {
            Input.SetKey(modifier, true);
            Ui.Frame();
            Tap(key);
            Input.SetKey(modifier, false);
            Ui.Frame();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Typed_characters_go_in_at_the_caret_and_the_arrows_home_and_end_move_it()
    {
        using var f = new Form();
        Assert.True(f.Field.placeholder!.enabled);
        // Not focused yet, so these characters must be dropped and must not turn up after the
        // focus below.
        f.Type("abc");
        Assert.Equal("", f.Field.text);

        f.Focus();
        f.Type("abd");
        Assert.Equal("abd", f.Field.text);
        Assert.Equal("abd", f.Field.textComponent!.text);
        Assert.False(f.Field.placeholder.enabled);
        f.Tap(KeyCode.LeftArrow);
        f.Type("c");
        f.Tap(KeyCode.Home);
        f.Type(">");
        f.Tap(KeyCode.End);
        f.Type("<");
        Assert.Equal(">abcd<", f.Field.text);
        // From the start, two steps right put the caret after ">a". Delete then takes the "b"
        // ahead of it and Backspace the "a" behind it, leaving ">cd<" with the caret at 1.
        f.Tap(KeyCode.Home);
        f.Tap(KeyCode.RightArrow, 2);
        f.Tap(KeyCode.Delete);
        f.Tap(KeyCode.Backspace);
        Assert.Equal(">cd<", f.Field.text);
        Assert.Equal(1, f.Field.caretPosition);

        // Each batch of typing and each key is one change, reported with the text it made.
        Assert.Equal(["abd", "abcd", ">abcd", ">abcd<", ">acd<", ">cd<"], f.Changes);
        Assert.Empty(f.Ends);
    }

    [Theory]
    [InlineData("a😀", "a")] // a character above the Basic Multilingual Plane: a surrogate pair
    [InlineData("ae\u0301", "a")] // e with a combining acute accent
    [InlineData("名👍🏽", "名")] // an emoji with its skin-tone modifier
    [InlineData("张𠀀", "张")] // a CJK character of the supplementary planes
    public void Backspace_delete_and_the_caret_take_whole_characters(string typed, string afterBackspace)
    {
        using var f = new Form();
        f.Focus();
        f.Type(typed);
        Assert.Equal(typed, f.Field.text);

        // Caret positions count UTF-16 units, yet one arrow key crosses a whole character: in the
        // first row the caret goes from 3 to 1 and back to 3.
        f.Tap(KeyCode.LeftArrow);
        Assert.Equal(afterBackspace.Length, f.Field.caretPosition);
        f.Tap(KeyCode.RightArrow);
        Assert.Equal(typed.Length, f.Field.caretPosition);

        f.Tap(KeyCode.Backspace);
        Assert.Equal(afterBackspace, f.Field.text);
        // Types the removed last character again, so that Delete can be tried on it from the
        // front.
        f.Type(typed[afterBackspace.Length..]);
        f.Tap(KeyCode.LeftArrow);
        f.Tap(KeyCode.Delete);
        Assert.Equal(afterBackspace, f.Field.text);

        // Set from code, the caret snaps back out of the middle of a character.
        f.Field.text = typed;
        // One unit before the end is inside the last character in every row, for example 2 in "a"
        // plus a surrogate pair, which must snap back to 1.
        f.Field.caretPosition = typed.Length - 1;
        Assert.Equal(afterBackspace.Length, f.Field.caretPosition);
    }

    /// <summary>
    /// Standard text loses its control characters, tabs and line breaks included. An identity
    /// number keeps digits and X, turning full-width forms into ASCII and a small x into a capital.
    /// The limit counts whole characters: four accented letters cut to 3 still hold six UTF-16
    /// units.
    /// </summary>
    [Theory]
    [InlineData(InputFieldContentType.Standard, 0, "张三\n李\t四\u0007", "张三李四")]
    [InlineData(InputFieldContentType.Standard, 3, "e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]
    [InlineData(InputFieldContentType.IdentityNumber, 0, "11010519 49-1231 002x", "11010519491231002X")]
    [InlineData(InputFieldContentType.IdentityNumber, 0, "１１０１Ｘ号码abc", "1101X")]
    [InlineData(InputFieldContentType.IdentityNumber, 18, "1101051949123100271234", "110105194912310027")]
    public void Typed_pasted_and_set_text_keeps_what_the_content_type_and_the_limit_allow(InputFieldContentType type, int limit, string given, string kept)
    {
        using (var typing = new Form(type, limit))
        {
            typing.Focus();
            typing.Type(given);
            Assert.Equal(kept, typing.Field.text);
        }

        using (var pasting = new Form(type, limit))
        {
            pasting.Focus();
            pasting.Input.clipboard.SetText(given);
            pasting.Chord(KeyCode.LeftControl, KeyCode.V);
            Assert.Equal(kept, pasting.Field.text);
            // The filter runs before the event, so a paste reports one change with the final text
            // and never the raw clipboard.
            Assert.Equal([kept], pasting.Changes);
        }

        // This form is never focused: text set from code passes through the same filter without
        // any editing.
        using var setting = new Form(type, limit);
        setting.Field.text = given;
        Assert.Equal(kept, setting.Field.text);
    }

    [Fact]
    public void At_the_limit_a_paste_fills_only_the_room_left_and_replacing_a_selection_makes_room()
    {
        using var f = new Form(InputFieldContentType.IdentityNumber, 6);
        f.Focus();
        f.Type("1234");
        // Four of six places are taken, so only "98" of the three digits fits; the paste is cut
        // short, not refused.
        f.Input.clipboard.SetText("987");
        f.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("123498", f.Field.text);
        f.Type("5");
        Assert.Equal("123498", f.Field.text);

        // Shift+Home selects back to the start; typing replaces the selection.
        f.Input.SetKey(KeyCode.LeftShift, true);
        f.Tap(KeyCode.Home);
        f.Input.SetKey(KeyCode.LeftShift, false);
        Assert.Equal("123498", f.Field.selectedText);
        // The field is full, so this digit gets in only because the six selected characters are
        // removed before the limit is applied.
        f.Type("0");
        Assert.Equal("0", f.Field.text);

        // Ctrl+A, Ctrl+X cuts to the clipboard.
        f.Type("12");
        f.Chord(KeyCode.LeftControl, KeyCode.A);
        f.Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("", f.Field.text);
        Assert.Equal("012", f.Input.clipboard.GetText());
    }

    [Fact]
    public void A_held_key_repeats_after_the_delay_on_unscaled_time_and_stops_when_let_go()
    {
        using var f = new Form();
        f.Focus();
        f.Type("abcdefghijklmnopqrstuvwxyz");
        // With scaled time stopped, any repeat seen below must come from the unscaled clock.
        f.Ui.Engine.Time.timeScale = 0f;
        f.Input.SetKey(KeyCode.Backspace, true);
        f.Ui.Frame();
        // The press itself deletes one letter at once, 26 to 25, without waiting for the delay.
        Assert.Equal(25, f.Field.text.Length);

        // Just under the delay (0.5 s of 1/60 s frames): no repeat yet.
        f.Ui.Frames(28);
        Assert.Equal(25, f.Field.text.Length);

        // Then one every 0.05 s: 12 in the next 0.6 s.
        f.Ui.Frames(2 + 36);
        int left = f.Field.text.Length;
        // The range leaves room for a repeat right at the end of the delay and for rounding at the
        // frame edges.
        Assert.InRange(left, 25 - 14, 25 - 11);

        f.Input.SetKey(KeyCode.Backspace, false);
        f.Ui.Frames(30);
        // Half a second with the key up would be enough for about ten more repeats if letting go
        // did not stop them.
        Assert.Equal(left, f.Field.text.Length);
    }

    [Fact]
    public void The_caret_blinks_on_unscaled_time_and_shows_again_at_each_keystroke()
    {
        using var f = new Form();
        Assert.False(f.Field.caretVisible);
        f.Focus();
        f.Ui.Engine.Time.timeScale = 0f;
        var seen = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            f.Ui.Frame();
            seen.Add(f.Field.caretVisible);
        }

        // Two seconds of a 0.5 s blink: on and off in turn, about half the time each.
        Assert.InRange(seen.Count(v => v), 50, 70);
        // Pairs each frame with the next and counts the changes: 120 frames hold four spans of 30,
        // which gives three switches, or four if the first span had already begun.
        Assert.InRange(seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second), 3, 4);

        // Waits for a hidden phase; otherwise the caret might be showing anyway and the keystroke
        // would prove nothing.
        while (f.Field.caretVisible)
        {
            f.Ui.Frame();
        }

        f.Type("a");
        Assert.True(f.Field.caretVisible);
    }

    [Fact]
    public void Enter_ends_editing_once_a_press_elsewhere_ends_it_and_the_game_sees_no_keys_meanwhile()
    {
        using var f = new Form();
        var other = f.Ui.ImageAt("Other", new Vector2(0, -300), new Vector2(300, 100)).gameObject.AddComponent<InputField>();
        var ends = new List<string>();
        other.onEndEdit.AddListener(ends.Add);
        var gameSaw = new List<KeyCode>();
        // Stands in for a game script that polls keys each frame, to show which presses get past
        // the focused field.
        new GameObject("Game").AddComponent<ActionBehaviour>().onUpdate = () =>
        {
            foreach (var k in new[] { KeyCode.A, KeyCode.Space, KeyCode.Return, KeyCode.Backspace })
            {
                if (f.Input.GetKeyDown(k))
                {
                    gameSaw.Add(k);
                }
            }
        };

        f.Focus();
        Assert.True(f.Field.isFocused);
        Assert.Same(f.Field, f.Ui.Ui.focusedInputField);
        // The key and its character arrive in the same frame, as from a real keyboard, so the
        // field gets the letter while the game must not see the key.
        f.Input.QueueKeyTap(KeyCode.A);
        f.Type("a");
        f.Tap(KeyCode.Backspace);
        f.Type("张");
        f.Tap(KeyCode.Return);
        Assert.False(f.Field.isFocused);
        Assert.Equal(["张"], f.Ends);
        Assert.Empty(gameSaw);

        // With the keyboard back, the game sees keys and typing goes nowhere; more Enters end nothing.
        f.Tap(KeyCode.Return);
        f.Type("x");
        // Return is recorded once, from the tap after editing ended; the Return that ended it
        // stays hidden from the game.
        Assert.Equal([KeyCode.Return], gameSaw);
        Assert.Equal("张", f.Field.text);
        Assert.Equal(["张"], f.Ends);

        // Focus moves from field to field; a press on empty screen takes it from the second.
        f.Focus();
        // One press both ends the first field and focuses the second. The first reports its end
        // again although its text has not changed since the last time.
        f.Click(f.Ui.Pixel(new Vector2(0, -300)));
        Assert.Equal(["张", "张"], f.Ends);
        Assert.True(other.isFocused);
        f.Click(f.Ui.Pixel(new Vector2(0, -700)));
        Assert.False(other.isFocused);
        // The second field was never typed into, so its end of editing carries an empty string.
        Assert.Equal([""], ends);
        Assert.Null(f.Ui.Ui.focusedInputField);
        Assert.False(f.Input.isTextInputActive);
    }

    [Fact]
    public void The_focused_field_is_outlined_and_a_hidden_field_gives_the_keyboard_back_quietly()
    {
        using var f = new Form();
        var box = (Image)f.Field.targetGraphic!;
        // Differs from a plain outline, so the last assertion can tell that the field restores the
        // earlier width on losing focus.
        box.outlineWidth = 2;
        f.Focus();
        Assert.Equal(f.Field.focusedOutlineWidth, box.outlineWidth);
        Assert.Equal(f.Field.focusedOutlineColor, box.outlineColor);

        f.Field.gameObject.SetActive(false);
        f.Ui.Frame();
        Assert.False(f.Field.isFocused);
        Assert.False(f.Input.isTextInputActive);
        // Hiding drops the focus without an end-of-edit event, unlike Enter or a press elsewhere.
        Assert.Empty(f.Ends);
        Assert.Equal(2, box.outlineWidth);
    }

    [Fact]
    public void A_covered_field_takes_no_press_and_no_typing()
    {
        using var f = new Form();
        f.Focus();
        f.Type("ab");
        // The cover is active as soon as it is added, while the field still has the focus.
        var cover = new GameObject("Cover").AddComponent<InputCover>();
        f.Type("cd");
        f.Tap(KeyCode.Backspace);
        f.Tap(KeyCode.Return);
        Assert.Equal("ab", f.Field.text);
        Assert.Empty(f.Ends);

        // A press on a field under the cover does not focus it, nor does what was typed there arrive later.
        f.Field.DeactivateInputField();
        f.Click(f.FieldPixel);
        Assert.False(f.Field.isFocused);
        SceneObject.Destroy(cover.gameObject);
        f.Ui.Frame();
        f.Focus();
        // An extra frame with the focus back gives any characters held over from under the cover a
        // chance to show up.
        f.Ui.Frame();
        Assert.Equal("ab", f.Field.text);

        // A field on the cover's own canvas (a dialog over everything) is still typed into.
        var dialog = new GameObject("Dialog").AddComponent<Canvas>();
        dialog.sortingOrder = 100;
        var asked = UiElement.AddInputField(dialog.transform, "Code", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(600, 100), "");
        // Naming the dialog as the cover's own canvas is what lets the press and the typing reach
        // its field.
        new GameObject("Cover").AddComponent<InputCover>().ownCanvas = dialog;
        f.Click(f.Ui.Pixel(new Vector2(0, -300)));
        f.Type("12");
        Assert.True(asked.isFocused);
        Assert.Equal("12", asked.text);
        Assert.Equal("ab", f.Field.text);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_inside_the_box_and_a_press_places_the_caret()
    {
        using var f = new Form();
        f.Focus();
        f.Type(new string('m', 60));
        float width = f.Field.textComponent!.rectTransform.rect.width;
        Assert.True(f.Field.textScroll > 0f);
        // The text is 60 x 22 = 1320 units wide in a box of 560, so the scroll must hold the caret
        // against the right edge, with its own width still inside.
        Assert.InRange(f.Field.caretOffset, width - f.Field.caretWidth - 0.5f, width);

        // Also brings the scroll back to 0, which the press below needs for its position to match
        // the letters.
        f.Tap(KeyCode.Home);
        Assert.Equal(0f, f.Field.textScroll);
        Assert.Equal(0f, f.Field.caretOffset);

        // Three letters in (0.55 of 40 units each, from the label's left edge at -280): the caret lands there.
        f.Click(f.Ui.Pixel(new Vector2(-280 + 3 * 22 + 5, 200)));
        Assert.Equal(3, f.Field.caretPosition);
    }

    [Fact]
    public void A_focused_field_waiting_for_typing_allocates_nothing_per_frame()
    {
        using var f = new Form();
        f.Focus();
        f.Type("张三 abc");
        // A second of frames runs first, so one-time work after focusing and typing is not
        // counted.
        f.Ui.Frames(60);
        Assert.Equal(0, SteadyAllocation.Bytes(() => f.Ui.Frames(60)));
    }
}
