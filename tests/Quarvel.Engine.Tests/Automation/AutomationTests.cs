/*
 * Builds a small canvas with two clickable tiles and drives it through scripts, path lookups and
 * scene dumps without a window. The constructor sets up the scene and starts it, and xUnit makes a
 * new instance per test, so the click sum and the frame count begin at zero. Tests that need input
 * pass text to Run, which parses it and plays it on the scene; the others call the path lookup or
 * the dump directly.
 */
using System.Numerics;
using System.Text.Json;
using Quarvel.Engine.Automation;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.Automation;

/// <summary>Scripts driving a scene headless: object paths, clicks, dumps.</summary>
public sealed class AutomationTests
{
    private readonly Scene mScene = TestScene.Create(step: 0.1f, width: 200, height: 100);
    private readonly SceneObject mMenu;
    /// <summary>
    /// Tile 0 adds 1 and tile 1 adds 2, so the sum tells which tiles were hit.
    /// </summary>
    private int mClicks;

    public AutomationTests()
    {
        var canvas = mScene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        mMenu = mScene.CreateObject("Menu", canvas);
        mMenu.AddComponent<RectTransform>().Stretch();
        for (int i = 0; i < 2; i++)
        {
            var tile = mScene.CreateObject("Tile", mMenu);
            var rect = tile.AddComponent<RectTransform>();
            // Zero anchors and pivot put the tiles on the menu's bottom edge: tile 0 spans x 0 to
            // 50, tile 1 x 100 to 150, both y 0 to 40 counted upwards.
            rect.Anchors = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(50, 40);
            rect.AnchoredPosition = new Vector2(100 * i, 0);
            tile.AddComponent<Image>();
            // The handler needs its own copy: a for loop shares one i, which is 2 by the time a
            // click arrives.
            int index = i;
            tile.AddComponent<Button>().Click += () => mClicks += index + 1;
            tile.AddComponent<Text>().Content = $"<b>tile {i}</b>";
        }
        mScene.Start();
    }

    /// <summary>
    /// The script name "t" is the prefix expected in error messages, and 0.1 matches the scene's
    /// own frame step.
    /// </summary>
    private void Run(string script) =>
        new ScriptRunner(mScene, new HeadlessDriver(mScene, (HostScreen)mScene.Screen), 0.1f).Run(Script.Parse(script, "t"), "t");

    /// <summary>
    /// A bare "Tile" fits both children; the first one wins.
    /// </summary>
    [Theory]
    [InlineData("Menu/#1", 1)]
    [InlineData("Canvas/Menu/#0", 0)]
    [InlineData("Tile", 0)]
    public void A_path_is_matched_from_its_end_and_hash_numbers_children(string path, int expected)
    {
        Assert.Same(mMenu.Children[expected], ObjectPath.FindActive(mScene, path));
    }

    /// <summary>
    /// Child numbers still count inactive children: "#0" finds nothing here instead of sliding on
    /// to tile 1.
    /// </summary>
    [Fact]
    public void Inactive_objects_are_not_found()
    {
        mMenu.Children[0].SetActive(false);

        Assert.Same(mMenu.Children[1], ObjectPath.FindActive(mScene, "Tile"));
        Assert.Null(ObjectPath.FindActive(mScene, "Menu/#0"));
    }

    [Fact]
    public void Clicks_by_path_and_by_pixel_reach_the_buttons()
    {
        Run("click Menu/#1\nclick 20 80\nclick 170 10");

        // Tile 1 by path (2), tile 0 by its pixel from the top-left corner (1), nothing at the far top.
        Assert.Equal(3, mClicks);
    }

    [Fact]
    public void A_click_on_a_missing_object_names_the_line()
    {
        var e = Assert.Throws<ScriptException>(() => Run("frames 1\nclick Menu/#5"));

        Assert.Equal("t:2: no active object matches 'Menu/#5'", e.Message);
    }

    /// <summary>
    /// At 0.1 s a frame, two frames give only 0.2 s, so a third is needed to cover 0.25 s.
    /// </summary>
    [Fact]
    public void A_wait_advances_whole_frames_of_game_time()
    {
        Run("wait 0.25");

        Assert.Equal(3, mScene.Time.FrameCount);
    }

    [Fact]
    public void The_dump_lists_every_object_with_its_text_and_rectangle_from_the_top_left()
    {
        mMenu.Children[1].SetActive(false);
        using var stream = new MemoryStream();

        SceneDump.Write(mScene, stream);

        using var json = JsonDocument.Parse(stream.ToArray());
        var entries = json.RootElement.EnumerateArray().ToList();
        Assert.Equal(["Canvas", "Canvas/Menu", "Canvas/Menu/Tile", "Canvas/Menu/Tile"], entries.Select(e => e.GetProperty("path").GetString()));
        var first = entries[2];
        Assert.Equal("<b>tile 0</b>", first.GetProperty("text").GetString());
        Assert.True(first.GetProperty("interactable").GetBoolean());
        // Scene y runs upwards but the dump measures from the top: 100 high less the tile's upper
        // edge at 40 gives 60.
        Assert.Equal([0.0, 60, 50, 40], first.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(entries[3].GetProperty("active").GetBoolean());
        Assert.False(entries[0].TryGetProperty("text", out _));
    }
}
