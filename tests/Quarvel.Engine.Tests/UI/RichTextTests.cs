/*
 * Checks how RichText splits a marked-up string into visible text and styled runs. Each test calls
 * Parse and compares the text from Describe, which also verifies that the runs fit together. Only
 * complete pairs of known tags act as tags, and everything else stays in the visible text.
 */
using System.Text;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Each run reads [style:text]: "b" for bold, the colour's bytes as #RRGGBBAA, nothing when plain.
    [Theory]
    [InlineData("", "", false)]
    [InlineData("plain text", "[:plain text]", false)]
    [InlineData("<b>x</b>", "[b:x]", true)]
    [InlineData("Score: <b>12</b>", "[:Score: ][b:12]", true)]
    [InlineData("<color=#0F0>x</color>", "[#00FF00FF:x]", true)]
    [InlineData("<color=#12AB34>x</color>", "[#12AB34FF:x]", true)]
    [InlineData("<color=#12ab3480>x</color>", "[#12AB3480:x]", true)]
    [InlineData("Final score: <b><color=#0F0>123</color></b>", "[:Final score: ][b #00FF00FF:123]", true)]
    [InlineData("<color=#F00>a<color=#00F>b</color>c</color>d", "[#FF0000FF:a][#0000FFFF:b][#FF0000FF:c][:d]", true)]
    [InlineData("<b>a<color=#F00>b</b>c</color>", "[b:a][b #FF0000FF:b][#FF0000FF:c]", true)]
    [InlineData("<b>a</b><b>b</b>c", "[b:ab][:c]", true)]
    [InlineData("<b><b>a</b>b</b>", "[b:ab]", true)]
    [InlineData("<b></b>", "", true)]
    [InlineData("<b>a\nb</b>\n", "[b:a\nb][:\n]", true)]
    [InlineData("<i>x</i>", "[:<i>x</i>]", false)]
    [InlineData("<B>x</B>", "[:<B>x</B>]", false)]
    [InlineData("<b >x</b>", "[:<b >x</b>]", false)]
    [InlineData("<b>x", "[:<b>x]", false)]
    [InlineData("</b>", "[:</b>]", false)]
    [InlineData("x</b><b>y", "[:x</b><b>y]", false)]
    [InlineData("<b>a<b>b</b>", "[:<b>a][b:b]", true)]
    [InlineData("<b>a</b>b</b>", "[b:a][:b</b>]", true)]
    [InlineData("<color=#GGG>x</color>", "[:<color=#GGG>x</color>]", false)]
    [InlineData("<color=#12345>x</color>", "[:<color=#12345>x</color>]", false)]
    [InlineData("<color=#F00F>x</color>", "[:<color=#F00F>x</color>]", false)]
    [InlineData("<color=#0F0 >x</color>", "[:<color=#0F0 >x</color>]", false)]
    [InlineData("<color=red>", "[:<color=red>]", false)]
    [InlineData("<color=red>x</color>", "[:<color=red>x</color>]", false)]
    [InlineData("a < b > c", "[:a < b > c]", false)]
    [InlineData("<<b>x</b>>", "[:<][b:x][:>]", true)]
    [InlineData("1 < 2 <b>bold</b>", "[:1 < 2 ][b:bold]", true)]
    public void ParsesPairedTagsAndKeepsEverythingElseAsText(string source, string expected, bool hasTags)
    {
        // A closing tag pairs with the nearest open tag of its kind, so in "<b>a<b>b</b>" the
        // first "<b>" stays as text. Pairs may overlap: "<b>a<color=#F00>b</b>c</color>" gives
        // bold, bold red, then red alone. Neighbouring runs of equal style become one.
        var rich = new RichText();
        rich.Parse(source);
        Assert.Equal(expected, Describe(rich));
        // Checked separately because the runs alone cannot tell: "<b></b>" leaves no run at all
        // and still counts as having tags.
        Assert.Equal(hasTags, rich.HasTags);
    }

    [Fact]
    public void ParsingAgainReplacesTheWholeResult()
    {
        var rich = new RichText();
        // Longer and with more runs than the second source, so any text, run or tag flag kept from
        // the first parse would show.
        rich.Parse("<color=#F00>a longer text than the next</color> <b>one</b>");
        rich.Parse("ab");
        Assert.Equal("[:ab]", Describe(rich));
        Assert.False(rich.HasTags);
    }

    /// <summary>
    /// Writes the runs in the notation of the test rows and checks their layout on the way: they
    /// start at 0, follow each other without gap or overlap, and are never empty. An empty text
    /// must have no runs.
    /// </summary>
    private static string Describe(RichText rich)
    {
        var text = new StringBuilder();
        int end = 0;
        foreach (var run in rich.Runs)
        {
            Assert.Equal(end, run.Start);
            Assert.True(run.Length > 0);
            end += run.Length;
            string color = "";
            // A run without a colour of its own has null here and gets no colour in its label.
            if (run.Color is { } c)
            {
                var (r, g, b, a) = c.ToBytes();
                color = $"#{r:X2}{g:X2}{b:X2}{a:X2}";
            }
            string style = run.Bold && color.Length > 0 ? "b " + color : run.Bold ? "b" : color;
            text.Append('[').Append(style).Append(':').Append(rich.Visible.Slice(run.Start, run.Length)).Append(']');
        }
        // The last run has to end where the visible text ends, or some text would belong to no
        // run.
        Assert.Equal(rich.Visible.Length, end);
        return text.ToString();
    }
}
