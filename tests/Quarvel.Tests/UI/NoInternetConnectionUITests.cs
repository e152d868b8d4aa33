using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

/// <summary>
/// The no-connection panel, which no script can reach in the real program, at the window shapes the
/// other screens are walked at: every drawn element inside the window, no text over another text or a control.
/// </summary>
public class NoInternetConnectionUITests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(360, 640)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(700, 700)]
    [InlineData(2560, 1080)]
    public void ThePanelFitsTheWindowAndNothingOnItOverlaps(int width, int height)
    {
        var game = new GameFixture(width, height);
        game.Frames(2);
        NoInternetConnectionUI.Instance.Show();
        game.Frames(2);

        var shown = new List<(string Path, RectF Rect, bool IsText)>();
        Collect(NoInternetConnectionUI.Instance.panel, shown);
        Assert.NotEmpty(shown);
        foreach (var (path, rect, _) in shown)
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{path} {rect} leaves the {width}x{height} window");
        foreach (var text in shown.Where(s => s.IsText))
            foreach (var other in shown.Where(o => o.Path != text.Path && !o.Path.StartsWith(text.Path + "/", StringComparison.Ordinal) && !text.Path.StartsWith(o.Path + "/", StringComparison.Ordinal)))
            {
                var overlap = text.Rect.Intersect(other.Rect);
                Assert.True(overlap.Width <= 1 || overlap.Height <= 1, $"{text.Path} {text.Rect} overlaps {other.Path} {other.Rect}");
            }
    }

    // The texts and controls shown on the panel, with their screen rectangles.
    private static void Collect(SceneObject node, List<(string, RectF, bool)> shown)
    {
        if (!node.ActiveSelf) return;
        bool isText = node.GetComponent<Text>() is { Content.Length: > 0 };
        if ((isText || node.GetComponent<Control>() is not null) && node.GetComponent<RectTransform>() is { } rect) shown.Add((node.Path, rect.ScreenRect, isText));
        foreach (var child in node.Children) Collect(child, shown);
    }
}
