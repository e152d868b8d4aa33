/*
 * Checks the script parser on text alone, with no scene. Good lines must give steps whose unused
 * arguments stay at 0 or null, and bad ones a ScriptException that starts with file name and line
 * number. The name "s.txt" is only a label handed to Parse; the last test alone goes through Load
 * and the file system.
 */
using Quarvel.Engine.Automation;
using Quarvel.Engine.Input;

namespace Quarvel.Engine.Tests.Automation;

public sealed class ScriptTests
{
    /// <summary>
    /// A # inside a word, as in "Menu/#0", belongs to the path, while one after a space starts a
    /// comment; "type" keeps its # and all that follows. The rows with 86400 seconds and 5184000
    /// frames (86400 × 60) sit exactly on the upper limits, which are still accepted.
    /// </summary>
    [Theory]
    [InlineData("wait 3.5", StepKind.Wait, 3.5f, 0, 0, null)]
    [InlineData("frames 10", StepKind.Frames, 10f, 0, 0, null)]
    [InlineData("wait 86400", StepKind.Wait, 86400f, 0, 0, null)]
    [InlineData("frames 5184000", StepKind.Frames, 5184000f, 0, 0, null)]
    [InlineData("click 270 480", StepKind.Click, 0f, 270, 480, null)]
    [InlineData("click Menu/#0", StepKind.Click, 0f, 0, 0, "Menu/#0")]
    [InlineData("click Menu/#0   # the first tile", StepKind.Click, 0f, 0, 0, "Menu/#0")]
    [InlineData("  press 100 200  ", StepKind.Press, 0f, 100, 200, null)]
    [InlineData("release 150 200 #done", StepKind.Release, 0f, 150, 200, null)]
    [InlineData("type hello@example.com", StepKind.Type, 0f, 0, 0, "hello@example.com")]
    [InlineData("type a #tag stays", StepKind.Type, 0f, 0, 0, "a #tag stays")]
    [InlineData("resize 960 540", StepKind.Resize, 0f, 960, 540, null)]
    [InlineData("dump out/scene.json", StepKind.Dump, 0f, 0, 0, "out/scene.json")]
    [InlineData("quit", StepKind.Quit, 0f, 0, 0, null)]
    public void Steps_are_read_with_their_arguments(string line, StepKind kind, float number, int x, int y, string? text)
    {
        var step = Assert.Single(Script.Parse(line, "s.txt"));

        Assert.Equal((kind, number, x, y, text), (step.Kind, step.Number, step.X, step.Y, step.Text));
        Assert.Equal(1, step.Line);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        var steps = Script.Parse("# a script\n\nframes 1\r\n   # indented comment\nkey escape\n", "s.txt");

        Assert.Equal([(3, StepKind.Frames), (5, StepKind.Key)], steps.Select(s => (s.Line, s.Kind)));
        Assert.Equal(Key.Escape, steps[1].Key);
    }

    /// <summary>
    /// Case does not matter in "shift" or in key names, but a digit needs its full name, such as
    /// Digit7.
    /// </summary>
    [Theory]
    [InlineData("key Tab", Key.Tab, false)]
    [InlineData("key shift+tab", Key.Tab, true)]
    [InlineData("key Shift+Digit7", Key.Digit7, true)]
    [InlineData("key Keypad5", Key.Keypad5, false)]
    public void A_key_step_names_its_key_and_may_hold_shift(string line, Key key, bool shift)
    {
        var step = Assert.Single(Script.Parse(line, "s.txt"));

        Assert.Equal((StepKind.Key, key, shift), (step.Kind, step.Key, step.Shift));
    }

    /// <summary>
    /// The limits are probed one step past the accepted values: 86401 seconds and 5184001 frames.
    /// NaN and Infinity have rows of their own because .NET's float parsing accepts both words.
    /// "key 3" must fail although Enum.TryParse would take a bare number as an enum value.
    /// </summary>
    [Theory]
    [InlineData("key Shift+", "s.txt:1: unknown key 'Shift+'")]
    [InlineData("key Shift+3", "s.txt:1: unknown key 'Shift+3'")]
    [InlineData("frames 1\nclck 1 2", "s.txt:2: unknown step 'clck'")]
    [InlineData("wait -1", "s.txt:1: '-1' is not a number of seconds")]
    [InlineData("wait NaN", "s.txt:1: 'NaN' is not a number of seconds")]
    [InlineData("frames 1.5", "s.txt:1: '1.5' is not a whole number")]
    [InlineData("wait 86401", "s.txt:1: '86401' is not a number of seconds from 0 to 86400")]
    [InlineData("wait Infinity", "s.txt:1: 'Infinity' is not a number of seconds")]
    [InlineData("frames 5184001", "s.txt:1: 5184001 frames are more than a simulated day")]
    [InlineData("click 1 2 3", "s.txt:1: 'click' takes a point")]
    [InlineData("resize 0 540", "s.txt:1: '0' is not a whole number of at least 1")]
    [InlineData("key 3", "s.txt:1: unknown key '3'")]
    [InlineData("type", "s.txt:1: 'type' takes the text to type")]
    [InlineData("quit now", "s.txt:1: 'quit' takes nothing")]
    public void A_bad_line_names_its_file_and_line(string script, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(script, "s.txt"));

        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        // Assert.Throws wants this exact type, so an IOException let through from the file read
        // would fail the test. The file must not exist in the temp folder.
        var e = Assert.Throws<ScriptException>(() => Script.Load(Path.Combine(Path.GetTempPath(), "no-such-quarvel-script.txt")));

        Assert.Contains("cannot read the script", e.Message);
    }
}
