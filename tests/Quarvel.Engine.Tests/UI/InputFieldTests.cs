using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using static Quarvel.Engine.Tests.UI.UiDriver;

namespace Quarvel.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private const float CaretWidth = 3;

    private readonly Scene mScene = TestScene.Create(width: 540, height: 960);
    private readonly SceneObject mCanvas;
    private readonly List<string> mChanges = [];

    public InputFieldTests() => mCanvas = mScene.Add<Canvas>("Canvas").SceneObject;

    /// <summary>A field over (100, y, 300, 60) with a left-aligned 20-unit content text and a placeholder; it notes its changes.</summary>
    private InputField MakeField(string name = "Field", float y = 100)
    {
        var field = Element(mCanvas, name, 100, y, 300, 60).SceneObject.AddComponent<InputField>();
        field.ContentText = TextIn(field.SceneObject, "Text");
        field.Placeholder = TextIn(field.SceneObject, "Placeholder");
        field.Placeholder.Content = "Your name";
        field.Changed += mChanges.Add;
        return field;

        static Text TextIn(SceneObject parent, string name)
        {
            var text = Stretched(parent, name).SceneObject.AddComponent<Text>();
            (text.FontSize, text.Alignment, text.Wrap) = (20, TextAnchor.MiddleLeft, false);
            return text;
        }
    }

    /// <summary>A field holding a text, focused by a click (the caret at the end).</summary>
    private InputField Focused(string text = "", int limit = 0, ContentType type = ContentType.Standard, bool multiLine = false)
    {
        var field = MakeField();
        (field.Text, field.CharacterLimit, field.ContentType, field.MultiLine) = (text, limit, type, multiLine);
        mScene.Step();
        mScene.Click(150, 130);
        Assert.True(field.IsFocused);
        mChanges.Clear();
        return field;
    }

    private void Paste(string text)
    {
        mScene.Services.Desktop.Share(text);
        mScene.Key(Key.Paste);
    }

    /// <summary>The caret bar drawn this frame, if any.</summary>
    private DrawCommand? Caret()
    {
        foreach (var c in mScene.DrawCommands())
            if (c.Kind == DrawKind.Quad && c.Size.X == CaretWidth) return c;
        return null;
    }

    [Fact]
    public void Typing_goes_into_the_field_only_after_a_click_focuses_it()
    {
        var field = MakeField();
        mScene.Step();

        mScene.Type("no");
        Assert.Equal("", field.Text);

        mScene.Click(150, 130);
        mScene.Type("ab");
        mScene.Type("c");

        Assert.Equal("abc", field.Text);
        Assert.Equal("abc", field.ContentText!.Content);
        Assert.Equal(["ab", "abc"], mChanges);
    }

    [Theory]
    [InlineData("abcd", "Backspace", "abc")]
    [InlineData("abcd", "Left Left Backspace", "acd")]
    [InlineData("abcd", "Home Delete", "bcd")]
    [InlineData("abcd", "Home Backspace", "abcd")]
    [InlineData("abcd", "End Delete", "abcd")]
    [InlineData("abcd", "Left Left X", "abXcd")]
    [InlineData("abcd", "Home Left X", "Xabcd")]
    [InlineData("abcd", "Left Right Right Z", "abcdZ")]
    [InlineData("abcd", "Home Right Right End Y", "abcdY")]
    [InlineData("abcd", "Home Right XY Delete", "aXYcd")]
    [InlineData("", "Backspace Delete Left a", "a")]
    [InlineData("ab\ncd", "Left Home X", "ab\nXcd")]
    [InlineData("ab\ncd", "Home Left Home X End Y", "XabY\ncd")]
    public void Keys_edit_and_move_the_caret(string text, string steps, string expected)
    {
        var field = Focused(text, multiLine: true);

        foreach (var step in steps.Split(' '))
        {
            if (Enum.TryParse<Key>(step, out var key)) mScene.Key(key);
            else mScene.Type(step);
        }

        Assert.Equal(expected, field.Text);
        Assert.True(field.IsFocused);
    }

    [Theory]
    [InlineData(ContentType.Standard, false, "a\tb\u0001c", "", "abc")]
    [InlineData(ContentType.Standard, false, "a b", " c", "a b c")]
    [InlineData(ContentType.Standard, false, "", "one\r\ntwo\nthree", "onetwothree")]
    [InlineData(ContentType.Standard, true, "", "one\r\ntwo\n", "one\ntwo\n")]
    [InlineData(ContentType.Email, false, "me @x. com", "", "me@x.com")]
    [InlineData(ContentType.Email, false, "", " a b\nc\u00A0d", "abcd")]
    public void Control_characters_are_dropped_and_the_content_type_filters_the_rest(ContentType type, bool multiLine, string typed, string pasted, string expected)
    {
        var field = Focused(type: type, multiLine: multiLine);

        mScene.Type(typed);
        if (pasted.Length > 0) Paste(pasted);

        Assert.Equal(expected, field.Text);
    }

    [Theory]
    [InlineData(5, "abc", "defg", "", "abcde")]
    [InlineData(5, "abc", "", "xyz", "abcxy")]
    [InlineData(3, "abc", "d", "e", "abc")]
    [InlineData(4, "", "a\nb c d", "", "ab c")] // the limit counts the characters kept
    [InlineData(2, "abc", "d", "", "abc")] // a longer text set in code stays, and takes nothing more
    [InlineData(0, "abc", "defg", "hij", "abcdefghij")]
    public void Typing_and_pasting_stop_at_the_character_limit(int limit, string text, string typed, string pasted, string expected)
    {
        var field = Focused(text, limit);

        mScene.Type(typed);
        if (pasted.Length > 0) Paste(pasted);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Changed_is_raised_only_when_the_text_changes_by_an_edit_or_by_code()
    {
        var field = Focused("ab");

        mScene.Key(Key.Left);
        mScene.Key(Key.Backspace);
        mScene.Key(Key.Home);
        mScene.Key(Key.Backspace);
        field.Text = "b";
        field.Text = "new";

        Assert.Equal(["b", "new"], mChanges);
    }

    [Theory]
    [InlineData("press elsewhere", false)]
    [InlineData("Escape", false)]
    [InlineData("Enter", true)]
    public void A_press_elsewhere_Escape_or_Enter_ends_the_focus_and_Enter_submits(string how, bool submits)
    {
        var field = Focused("hi");
        var submitted = new List<string>();
        field.Submitted += submitted.Add;

        if (how == "press elsewhere") mScene.Click(450, 700);
        else mScene.Key(Enum.Parse<Key>(how));
        mScene.Type("x");

        Assert.False(field.IsFocused);
        Assert.Equal("hi", field.Text);
        Assert.Equal(submits ? new[] { "hi" } : [], submitted);
        Assert.Null(Caret());
    }

    /// <summary>
    /// How the field got the focus, then the steps taken in it: a field pressed, entered by Enter or
    /// given a key or text is being edited, and Escape leaves it alone; a field the keyboard's focus
    /// only moved onto is not, and its Escape goes on to the screen. Either way Escape ends the focus.
    /// </summary>
    [Theory]
    [InlineData("click", "", true)]
    [InlineData("Tab", "", false)]
    [InlineData("code", "", false)]
    [InlineData("Enter again", "", true)]
    [InlineData("Tab", "type", true)]
    [InlineData("code", "type", true)]
    [InlineData("code", "Left", true)]
    [InlineData("code", "Backspace", true)]
    [InlineData("code", "Paste", true)]
    [InlineData("code", "click", true)]
    public void Escape_stays_in_a_field_being_edited_and_goes_on_from_one_the_focus_only_moved_onto(string arrival, string step, bool editing)
    {
        var field = MakeField();
        field.Text = "ab";
        mScene.Step();
        switch (arrival)
        {
            case "click": mScene.Click(150, 130); break;
            case "Tab": mScene.Key(Key.Tab); break;
            case "code": mScene.Focus.Focus(field); break;
            case "Enter again":
                mScene.Key(Key.Tab);
                mScene.Key(Key.Escape);
                mScene.Key(Key.Enter);
                break;
        }
        switch (step)
        {
            case "type": mScene.Type("x"); break;
            case "click": mScene.Click(150, 130); break;
            case "": break;
            default: mScene.Key(Enum.Parse<Key>(step)); break;
        }
        Assert.Equal((true, editing), (field.IsFocused, field.IsEditing));

        mScene.Key(Key.Escape);

        Assert.Equal((false, false), (field.IsFocused, field.IsEditing));
        Assert.Equal(!editing, mScene.Input.GetKeyDown(Key.Escape));
    }

    /// <summary>The key that brings the keyboard's focus to the field (an arrow, Enter on a field left by Escape) moves the focus only: the field takes the keys after it.</summary>
    [Theory]
    [InlineData("Left")]
    [InlineData("Tab Escape Enter")]
    public void The_key_that_brings_the_keyboard_focus_is_not_taken_by_the_field(string keys)
    {
        var field = MakeField();
        field.Text = "abc";
        var button = Element(mCanvas, "Button", 420, 100, 60, 60).SceneObject.AddComponent<Button>();
        mScene.Step();
        mScene.Focus.Focus(button);

        foreach (var key in keys.Split(' ')) mScene.Key(Enum.Parse<Key>(key));
        mScene.Type("X");

        Assert.Equal((true, "abcX"), (field.IsFocused, field.Text));
    }

    [Fact]
    public void Only_the_field_pressed_last_has_the_focus()
    {
        var a = MakeField("A", 100);
        var b = MakeField("B", 300);
        mScene.Step();

        mScene.Click(150, 130);
        mScene.Type("a");
        mScene.Click(150, 330);
        mScene.Type("b");

        Assert.Equal(("a", false), (a.Text, a.IsFocused));
        Assert.Equal(("b", true), (b.Text, b.IsFocused));
    }

    [Fact]
    public void A_field_deactivated_while_focused_loses_the_focus()
    {
        var field = Focused();

        field.SceneObject.SetActive(false);
        field.SceneObject.SetActive(true);
        mScene.Type("x");

        Assert.Equal("", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_placeholder_shows_while_the_text_is_empty()
    {
        var field = MakeField();
        mScene.Step();
        Assert.True(field.Placeholder!.Enabled);

        mScene.Click(150, 130);
        Assert.True(field.Placeholder.Enabled);
        mScene.Type("a");
        Assert.False(field.Placeholder.Enabled);
        mScene.Key(Key.Backspace);
        Assert.True(field.Placeholder.Enabled);
        field.Text = "set";
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void Tags_typed_into_the_field_show_as_typed()
    {
        var field = Focused();

        mScene.Type("<b>x</b>");

        var text = Assert.Single(mScene.DrawCommands(), c => c.Kind == DrawKind.Text);
        Assert.Equal("<b>x</b>", text.Text.Slice(text.Start, text.Length).ToString());
        Assert.False(text.Bold);
        Assert.Equal("<b>x</b>", field.ContentText!.Content);
    }

    // Approximate metrics at 20 units: 'a' 11.2 wide, 'W' 17.2; the line 23.4 tall, centred in the field (y 100 to 160).
    [Theory]
    [InlineData("", 0, 100f)]
    [InlineData("aa", 0, 122.4f)]
    [InlineData("aa", 1, 111.2f)]
    [InlineData("Wa", 1, 117.2f)]
    public void The_caret_stands_before_its_character_across_the_line(string text, int lefts, float x)
    {
        Focused(text);
        for (int i = 0; i < lefts; i++) mScene.Key(Key.Left);

        var caret = Caret();

        Assert.NotNull(caret);
        Assert.Equal(x, caret.Value.Center.X, 3);
        Assert.Equal(130f, caret.Value.Center.Y, 3);
        Assert.Equal(23.4f, caret.Value.Size.Y, 3);
    }

    [Fact]
    public void The_caret_blinks_and_shows_again_after_an_edit()
    {
        Focused(); // focused a frame ago
        var shown = new List<bool>();
        for (int i = 0; i < 11; i++)
        {
            shown.Add(Caret() is not null);
            mScene.Step();
        }
        Assert.Equal([true, true, true, true, false, false, false, false, false, true, true], shown);

        mScene.Step(4); // hidden again
        Assert.Null(Caret());
        mScene.Type("a");
        Assert.NotNull(Caret());
    }

    [Fact]
    public void A_focused_field_allocates_nothing_while_idle()
    {
        Focused("some text");
        var list = new DrawList();
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                mScene.Input.BeginFrame();
                mScene.Frame(0.1f);
                list.Reset();
                mScene.Draw(list);
            }
        }
        Frames(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
