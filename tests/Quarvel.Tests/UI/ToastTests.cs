using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

/// <summary>Toasts on the real scene: one at a time, each for its full time, queued in order, replaced when forced.</summary>
public class ToastTests
{
    /// <summary>A sixteenth of a second: exact in binary, so 2.0 s is 32 frames and 3.5 s is 56.</summary>
    private const float Step = 1f / 16f;

    private const string Pill = "UI/Canvas/ToastPanel/Toast";

    private readonly GameFixture mGame = new(frameTime: Step);

    private static Toast Toast => Toast.Instance;

    /// <summary>What the toast shows after the frame, or null while its panel is hidden.</summary>
    private string? Shown() => Toast.panel.ActiveInHierarchy ? mGame.TextOf(Pill + "/Text") : null;

    /// <summary>
    /// The messages shown over the next <paramref name="frames"/> frames as "text first-last", the
    /// frames counted from 0 = now (before the first of them); "-" marks frames with nothing shown
    /// between two messages.
    /// </summary>
    private string Timeline(int frames)
    {
        var segments = new List<string>();
        string? current = Shown();
        int start = 0;
        for (int frame = 1; frame <= frames + 1; frame++)
        {
            string? next = frame <= frames ? NextFrame() : "end";
            if (next == current) continue;
            segments.Add($"{current ?? "-"} {start}-{frame - 1}");
            (current, start) = (next, frame);
        }
        return string.Join(", ", segments);
    }

    private string? NextFrame()
    {
        mGame.Frames(1);
        return Shown();
    }

    [Theory]
    // a message, the lines it takes at 540 × 960 (fewer lines keep the authored pill)
    [InlineData("Short", 1)]
    [InlineData("The history could not be exported: the disk is full and nothing was written", 2)]
    [InlineData("History saved as /home/player/.local/share/quarvel/history-20270103-183412.csv and the history could not be read again", 3)]
    public void The_pill_grows_to_hold_every_line(string message, int lines)
    {
        var pill = mGame.At(Pill).GetComponent<RectTransform>()!;
        float authoredHeight = pill.CanvasRect.Height;
        Toast.Show(message, ToastDuration.Short);
        mGame.Frames(1);

        var text = mGame.At(Pill + "/Text").GetComponent<Text>()!;
        var textRect = text.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(text.PreferredHeight() <= textRect.Height + 0.01f, $"{text.PreferredHeight()} > {textRect.Height}");
        Assert.True(textRect.Y >= pill.CanvasRect.Y && textRect.YMax <= pill.CanvasRect.YMax, "the text inside the pill");
        Assert.True(pill.ScreenRect.Y >= 0 && pill.ScreenRect.YMax <= mGame.Screen.Height, "the pill on the screen");
        if (lines <= 2) Assert.Equal(authoredHeight, pill.CanvasRect.Height, 0.01f);
        else Assert.True(pill.CanvasRect.Height > authoredHeight + 30, $"a pill of {pill.CanvasRect.Height} for {lines} lines");
    }

    [Theory]
    [InlineData("/home/p/history.csv", 40, "/home/p/history.csv")]
    [InlineData("/home/player/.local/share/quarvel/history-20270103-183412.csv", 40, "/home/…/history-20270103-183412.csv")]
    [InlineData("C:\\Users\\player\\AppData\\Local\\quarvel\\history-1.csv", 30, "C:\\Users\\…\\history-1.csv")]
    [InlineData("/a/very-long-file-name-that-is-longer-than-the-line.csv", 20, "…r-than-the-line.csv")]
    public void A_long_path_keeps_its_start_and_file_name_and_loses_its_middle(string path, int max, string shown)
    {
        Assert.Equal(shown, Toast.ShortenPath(path, max));
        Assert.True(shown.Length <= max);
    }

    [Fact]
    public void Three_messages_in_one_frame_follow_each_other_each_for_two_seconds_one_frame_apart()
    {
        Toast.Show("one", ToastDuration.Short);
        Toast.Show("two", ToastDuration.Short);
        Toast.Show("three", ToastDuration.Short);

        Assert.True(Toast.Enabled); // the every-frame step runs while messages wait
        Assert.Equal("one 0-31, - 32-32, two 33-64, - 65-65, three 66-97, - 98-110", Timeline(110));
        Assert.False(Toast.Enabled);
    }

    [Fact]
    public void A_forced_message_replaces_the_shown_one_at_once_for_its_own_full_time_and_the_queue_follows_in_order()
    {
        Toast.Show("first", ToastDuration.Short);
        mGame.Frames(10);
        Toast.Show("queued 1", ToastDuration.Short);
        Toast.Show("queued 2", ToastDuration.Short);

        Toast.Show("forced", ToastDuration.Long, force: true);

        Assert.Equal("forced 0-55, - 56-56, queued 1 57-88, - 89-89, queued 2 90-121, - 122-130", Timeline(130));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_while_idle_shows_at_once_forced_or_not(bool force)
    {
        Toast.Show("hello", ToastDuration.Short, force);

        Assert.Equal("hello 0-31, - 32-40", Timeline(40));
        Assert.False(Toast.Enabled);
    }

    [Fact]
    public void Clear_hides_at_once_and_the_next_message_waits_for_the_cleared_ones_time()
    {
        Toast.Show("cleared", ToastDuration.Short);
        Toast.Show("dropped", ToastDuration.Short);
        mGame.Frames(10);

        Toast.Clear();
        Assert.Null(Shown());
        Toast.Show("next", ToastDuration.Short);

        // The cleared message's time ends 22 frames from now; the next one shows on the frame after.
        Assert.Equal("- 0-22, next 23-54, - 55-60", Timeline(60));
    }

    [Theory]
    [InlineData((int)ToastDuration.Short, 32)]
    [InlineData((int)ToastDuration.Long, 56)]
    [InlineData(7, 32)]
    [InlineData(-1, 32)]
    public void A_duration_type_other_than_long_shows_for_two_seconds(int durationType, int frames)
    {
        Toast.Show("message", (ToastDuration)durationType);

        Assert.Equal($"message 0-{frames - 1}, - {frames}-{frames + 5}", Timeline(frames + 5));
    }

    [Fact]
    public void The_pill_rises_with_the_panels_lower_offset_and_leaves_the_pointer_to_what_lies_under_it()
    {
        var panel = Toast.panel.GetComponent<RectTransform>()!;
        var pill = mGame.At(Pill).GetComponent<RectTransform>()!;
        float bottom = pill.CanvasRect.Y;

        panel.OffsetMin += new Vector2(0, 100);

        Assert.Equal(bottom + 100, pill.CanvasRect.Y, 3);
        Assert.False(pill.GetComponent<Image>()!.RaycastTarget);
    }

    [Theory]
    [InlineData(540, 960, "")]
    [InlineData(960, 540, "")]
    [InlineData(360, 640, "")]
    [InlineData(1920, 1080, "")]
    [InlineData(540, 960, "FeedbackButton")]
    [InlineData(960, 540, "FeedbackButton")]
    [InlineData(1024, 768, "FeedbackButton")]
    [InlineData(960, 540, "SettingsButton")]
    [InlineData(540, 960, "InfoButton")]
    [InlineData(960, 540, "MainMenuPanel/Menu/#0")]
    public void The_pill_covers_no_control_of_the_screen_it_is_shown_over(int width, int height, string opener)
    {
        var game = new GameFixture(width, height, frameTime: Step);
        game.Frames(2);
        if (opener.Length > 0) game.Click(opener);
        game.Frames(2);

        Toast.Instance.Show("Link copied to the clipboard", ToastDuration.Long);
        game.Frames(2);

        var pill = game.At(Pill).GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(pill.Y >= 0 && pill.YMax <= height, $"the pill {pill} leaves the window");
        foreach (var (path, control) in ShownControls(game.At("UI/Canvas")))
        {
            var overlap = control.Intersect(pill);
            Assert.True(overlap.Width * overlap.Height == 0, $"the pill {pill} covers {path} {control}");
        }
    }

    private static IEnumerable<(string Path, RectF Rect)> ShownControls(SceneObject node)
    {
        if (!node.ActiveSelf || node.Name == "ToastPanel") yield break;
        if (node.GetComponent<Control>() is { Interactable: true } && node.GetComponent<RectTransform>() is { } rect) yield return (node.Path, rect.ScreenRect);
        foreach (var child in node.Children)
            foreach (var shown in ShownControls(child)) yield return shown;
    }

    [Fact]
    public void A_message_with_characters_the_font_lacks_is_laid_out_and_drawn()
    {
        Toast.Show("Grüße ✓ 日本語 🎉 \u0000 \uFFFF <b>bold", ToastDuration.Short);

        mGame.BytesAllocatedOver(3);

        Assert.Equal("Grüße ✓ 日本語 🎉 \u0000 \uFFFF <b>bold", Shown());
    }
}
