using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.Tests.Rendering;

/// <summary>
/// Whether two display lists would draw the same picture: a backend skips a frame whose list is
/// the same as the one on screen, so any difference that shows must count, and nothing else.
/// </summary>
public sealed class DrawListComparisonTests
{
    private static readonly Texture Art = new("art", 4, 4);
    private static readonly RectF Screen = new(0, 0, 540, 960);

    /// <summary>A clear, a sprite and a text, with one thing changed by <paramref name="change"/>.</summary>
    private static DrawList Frame(string change = "")
    {
        var list = new DrawList();
        list.Clear(Screen, change == "clear colour" ? Color.Red : Color.Black);
        list.Quad(change == "clip" ? new RectF(0, 0, 270, 960) : Screen, change == "no texture" ? null : Art,
            new RectF(0, 0, change == "source" ? 2 : 4, 4), new Vector2(change == "position" ? 101 : 100, 100),
            new Vector2(40, 40), change == "rotation" ? 1 : 0, change == "tint" ? Color.Green : Color.White);
        string text = change switch
        {
            "text" => "Score: 13",
            // The same characters in another string, as a text rebuilt to the same value is.
            "same text rebuilt" => string.Concat("Score: ", "12"),
            _ => "Score: 12",
        };
        list.Text(Screen, text, 0, change == "length" ? 8 : 9, new Vector2(10, 900), change == "font size" ? 33 : 32,
            change == "bold", Color.White);
        if (change == "one more") list.Clear(Screen, Color.Black);
        return list;
    }

    [Theory]
    [InlineData("clear colour")]
    [InlineData("clip")]
    [InlineData("no texture")]
    [InlineData("source")]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("tint")]
    [InlineData("text")]
    [InlineData("length")]
    [InlineData("font size")]
    [InlineData("bold")]
    [InlineData("one more")]
    public void Any_change_that_shows_makes_the_lists_differ(string change)
    {
        Assert.False(Frame(change).SameAs(Frame()));
        Assert.False(Frame().SameAs(Frame(change)));
    }

    [Fact]
    public void The_same_commands_with_texts_rebuilt_to_the_same_characters_are_the_same()
    {
        Assert.True(Frame("same text rebuilt").SameAs(Frame()));
    }

    [Fact]
    public void A_texture_painted_since_makes_the_same_commands_differ()
    {
        var texture = new Texture("canvas", 2, 2);
        var shown = new DrawList();
        shown.Quad(Screen, texture, new RectF(0, 0, 2, 2), Vector2.One, Vector2.One, 0, Color.White);
        texture.SetPixel(0, 0, Color.Red);
        var next = new DrawList();
        next.Quad(Screen, texture, new RectF(0, 0, 2, 2), Vector2.One, Vector2.One, 0, Color.White);

        Assert.False(next.SameAs(shown));
    }

    [Fact]
    public void A_copy_is_the_same_and_stays_so_when_the_original_is_reused()
    {
        var frame = Frame();
        var copy = new DrawList();
        // A smaller list copied first, so the copy's buffer is reused and must hold the larger one.
        new DrawList().CopyTo(copy);
        frame.CopyTo(copy);
        Assert.True(copy.SameAs(Frame()));

        frame.Reset();
        frame.Clear(Screen, Color.Red);

        Assert.True(copy.SameAs(Frame()));
    }
}
