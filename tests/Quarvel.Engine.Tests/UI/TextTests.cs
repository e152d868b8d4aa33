/*
 * Checks the Text component in a scene: writing numbers between fixed strings with SetNumber, how
 * that mixes with setting Content, and that a clone keeps its own text. Place builds a scene with
 * one text element, and Drawn reads back what is drawn, so tests can compare the source, tags
 * included, with the visible characters.
 */
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.UI;

public sealed class TextTests
{
    private static (Scene Scene, Text Text) Place()
    {
        var scene = TestScene.Create();
        var canvas = scene.Add<Canvas>("Canvas");
        var rt = scene.Add<RectTransform>("Text", canvas.SceneObject);
        rt.SizeDelta = new Vector2(400, 100);
        var text = rt.SceneObject.AddComponent<Text>();
        scene.Step();
        return (scene, text);
    }

    /// <summary>
    /// Joins the text commands' slices in drawing order, which gives the visible text without tags.
    /// The list is reset first, so a list used before does not add its old commands.
    /// </summary>
    private static string Drawn(Scene scene, DrawList list)
    {
        list.Reset();
        scene.Draw(list);
        return string.Concat(list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text.Slice(c.Start, c.Length).ToString()));
    }

    /// <summary>
    /// int.MinValue is a case of its own, because its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("Score: <b>", 1250, "</b>", "Score: <b>1250</b>")]
    [InlineData("+", 50, "", "+50")]
    [InlineData("", -7, " left", "-7 left")]
    [InlineData("", int.MinValue, "", "-2147483648")]
    public void SetNumberWritesTheNumberBetweenItsNeighbours(string before, int number, string after, string expected)
    {
        var (_, text) = Place();
        // A longer text is set first, so characters left behind by it would show up in the result.
        text.Content = "something longer than any of these";
        text.SetNumber(before, number, after);
        Assert.Equal(expected, text.Content);
    }

    // The score counts up every frame: after the first frame its text costs nothing to write, lay out and draw.
    [Fact]
    public void ANumberThatChangesEveryFrameIsWrittenAndDrawnWithoutAllocating()
    {
        var (scene, text) = Place();
        var list = new DrawList();
        text.SetNumber("Score: <b>", 1000, "</b>");
        // Draws once before measuring, so the buffers have their size. The scores that follow keep
        // four digits, so the text's length stays the same.
        Assert.Equal("Score: 1000", Drawn(scene, list));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int score = 1001; score < 1100; score++)
        {
            text.SetNumber("Score: <b>", score, "</b>");
            list.Reset();
            scene.Draw(list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Drawn and Content are read after the measurement, as Drawn itself builds strings.
        Assert.Equal("Score: 1099", Drawn(scene, list));
        Assert.Equal("Score: <b>1099</b>", text.Content);
    }

    [Fact]
    public void AStringSetAfterANumberReplacesIt()
    {
        var (scene, text) = Place();
        text.SetNumber("+", 5, "");
        text.Content = "plain";
        Assert.Equal("plain", Drawn(scene, new DrawList()));

        // The same number as before the string: it must be written again, and not be skipped as
        // unchanged.
        text.SetNumber("+", 5, "");
        Assert.Equal("+5", Drawn(scene, new DrawList()));
    }

    [Fact]
    public void ACloneWritesItsNumbersApartFromItsOriginal()
    {
        var (scene, text) = Place();
        text.SetNumber("+", 10, "");
        var copy = text.SceneObject.Clone(text.SceneObject.Parent!).GetComponent<Text>()!;

        // Written to the copy after cloning: a buffer shared by both would change the original's
        // "+10" too.
        copy.SetNumber("+", 99, "");

        Assert.Equal(("+10", "+99"), (text.Content, copy.Content));
    }
}
