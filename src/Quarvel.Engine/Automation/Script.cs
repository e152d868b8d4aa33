using System.Globalization;
using Quarvel.Engine.Input;

namespace Quarvel.Engine.Automation;

public enum StepKind
{
    Wait,
    Frames,
    Click,
    Press,
    Move,
    Release,
    Key,
    Type,
    Resize,
    Screenshot,
    Dump,
    Quit,
}

/// <summary>
/// One script step. Points are window pixels from the top-left corner, as in a screenshot; a click
/// may name an object path instead (<see cref="Text"/>); a key step may hold Shift through its press.
/// </summary>
public readonly record struct ScriptStep(int Line, StepKind Kind, float Number = 0, int X = 0, int Y = 0, string? Text = null, Key Key = default, bool Shift = false);

/// <summary>A script that cannot be read or run: the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>Reads scripts: one step a line, "#" starts a comment, blank lines are skipped.</summary>
public static class Script
{
    /// <summary>The longest wait, one simulated day: a longer one is a typing error, not a test.</summary>
    public const float MaxWaitSeconds = 24 * 60 * 60;

    /// <summary>The most frames a step may run: a simulated day at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    public static IReadOnlyList<ScriptStep> Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{file}: cannot read the script: {e.Message}");
        }
        return Parse(text, file);
    }

    public static IReadOnlyList<ScriptStep> Parse(string text, string name)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            // "type" keeps its text verbatim; elsewhere a "#" at the start or after a space starts a
            // comment, so an object path such as "Menu/#0" keeps its child number.
            if (!line.TrimStart().StartsWith("type ", StringComparison.Ordinal))
                line = line[..CommentStart(line)];
            line = line.Trim();
            if (line.Length == 0) continue;
            steps.Add(ParseLine(line, i + 1, name));
        }
        return steps;
    }

    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return line.Length;
    }

    private static ScriptStep ParseLine(string line, int number, string name)
    {
        int space = line.IndexOf(' ');
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        ScriptException Bad(string message) => new($"{name}:{number}: {message}");

        void Expect(int count, string usage)
        {
            if (args.Length != count) throw Bad($"'{verb}' takes {usage}");
        }

        float Seconds(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0 && v <= MaxWaitSeconds
                ? v : throw Bad($"'{s}' is not a number of seconds from 0 to {MaxWaitSeconds} (a day)");

        int Whole(string s, int min) =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
                ? v : throw Bad($"'{s}' is not a whole number of at least {min}");

        int FrameCount(string s) =>
            Whole(s, 0) is var n && n <= MaxFrames ? n : throw Bad($"{n} frames are more than a simulated day ({MaxFrames})");

        ScriptStep Point(StepKind kind)
        {
            Expect(2, "a point: X Y in window pixels");
            return new ScriptStep(number, kind, X: Whole(args[0], 0), Y: Whole(args[1], 0));
        }

        switch (verb)
        {
            case "wait":
                Expect(1, "seconds");
                return new ScriptStep(number, StepKind.Wait, Number: Seconds(args[0]));
            case "frames":
                Expect(1, "a number of frames");
                return new ScriptStep(number, StepKind.Frames, Number: FrameCount(args[0]));
            case "click" when args.Length == 1:
                return new ScriptStep(number, StepKind.Click, Text: args[0]);
            case "click":
                return Point(StepKind.Click);
            case "press":
                return Point(StepKind.Press);
            case "move":
                return Point(StepKind.Move);
            case "release":
                return Point(StepKind.Release);
            case "key":
                Expect(1, "a key name such as Escape, Left, Right, Enter, Backspace, Tab, Shift+Tab or F11");
                const string shiftPrefix = "Shift+";
                bool shift = args[0].StartsWith(shiftPrefix, StringComparison.OrdinalIgnoreCase);
                var keyName = shift ? args[0][shiftPrefix.Length..] : args[0];
                return Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) && !int.TryParse(keyName, out _)
                    ? new ScriptStep(number, StepKind.Key, Key: key, Shift: shift)
                    : throw Bad($"unknown key '{args[0]}' (known: {string.Join(", ", Enum.GetNames<Key>())}, each also as Shift+key)");
            case "type":
                if (rest.Length == 0) throw Bad("'type' takes the text to type");
                return new ScriptStep(number, StepKind.Type, Text: line[(space + 1)..]);
            case "resize":
                Expect(2, "a width and a height in pixels");
                return new ScriptStep(number, StepKind.Resize, X: Whole(args[0], 1), Y: Whole(args[1], 1));
            case "screenshot":
            case "dump":
                Expect(1, "a file name");
                return new ScriptStep(number, verb == "dump" ? StepKind.Dump : StepKind.Screenshot, Text: args[0]);
            case "quit":
                Expect(0, "nothing");
                return new ScriptStep(number, StepKind.Quit);
            default:
                throw Bad($"unknown step '{verb}' (steps: wait, frames, click, press, move, release, key, type, resize, screenshot, dump, quit)");
        }
    }
}
