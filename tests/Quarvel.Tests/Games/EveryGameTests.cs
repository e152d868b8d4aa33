using System.Numerics;
using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Games;
using Quarvel.Services;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.Games;

/// <summary>What the four games do alike, as one table over the games, on the real scene from the menu.</summary>
public class EveryGameTests
{
    /// <summary>The preview runs at 1/20 s a frame, on which every preview interval falls on a whole frame.</summary>
    private const float PREVIEW_FRAME = 0.05f;

    private static GameController Flow => GameController.Instance;

    [Theory]
    [InlineData(1, 300, 60)]
    [InlineData(2, 300, 60)]
    // Games 3 and 4: frames within one second of the clock, in which the time line keeps its text.
    [InlineData(3, 12, 1)]
    [InlineData(4, 12, 1)]
    public void SteadyPlayAllocatesNothingPerFrame(int game, int frames, int warmUp)
    {
        var f = InPlay(game);

        Assert.Equal(0, f.BytesAllocatedOver(frames, warmUp));
        Assert.False(Flow.IgnoreInput);
    }

    [Theory]
    [InlineData(1, 0.75f)]
    [InlineData(2, 2f)]
    [InlineData(3, 0.4f)]
    [InlineData(4, 0.9f)]
    public void ThePreviewStepsAtItsIntervalUntilATileIsChosen(int game, float interval)
    {
        var f = new GameFixture(seed: 5, frameTime: PREVIEW_FRAME);
        var root = f.At($"Game{game}");
        Assert.True(f.At($"Game{game}/Canvas").ActiveSelf);
        int period = (int)MathF.Round(interval / PREVIEW_FRAME);

        // The previews start with the menu in the first frame; each steps in the first frame an interval after that.
        for (int frame = 2; frame <= 3 * period + 1; frame++)
        {
            var before = Picture(root);
            f.Frames(1);
            Assert.True(((frame - 1) % period == 0) == !before.SequenceEqual(Picture(root)), $"frame {frame}");
        }

        // Each game's preview is one timed task; choosing a tile ends all four, as often as it is done.
        int inMenu = f.Scene.TaskCount;
        for (int visit = 0; visit < 3; visit++)
        {
            f.Click($"Menu/Tile{game}");
            f.Frames(1);
            Assert.Equal(inMenu - GameController.GAME_COUNT, f.Scene.TaskCount);
            Assert.False(root.ActiveSelf);
            Assert.False(f.At($"Game{game}/Canvas").ActiveSelf);
            var shown = Picture(root);
            f.Wait(2 * interval);
            Assert.Equal(shown, Picture(root));

            f.Key(Key.Escape);
            f.Frames(1);
            Assert.Equal(inMenu, f.Scene.TaskCount);
        }
    }

    [Theory]
    [InlineData(1, 0, 1, 250)]
    [InlineData(1, -5, 1, 250)]
    [InlineData(1, 100000, Game1Controller.MAX_LEVEL, Game1Controller.MAX_LEVEL * 250)]
    [InlineData(2, 0, 1, 50)]
    [InlineData(2, -5, 1, 50)]
    [InlineData(2, 100000, Game2Controller.MAX_LEVEL, Game2Controller.MAX_LEVEL * 50)]
    [InlineData(4, 1, 1, 50)]
    [InlineData(4, 2, 2, 250)]
    [InlineData(4, 4, 4, 650)]
    [InlineData(4, 100000, 4, 650)]
    [InlineData(4, 0, 1, 50)]
    [InlineData(4, -3, 1, 50)]
    public void AStoredLevelOutOfRangePlaysAndIsStoredInRange(int game, int stored, int played, int firstPoints)
    {
        var f = InPlay(game, stored);

        Assert.Equal(played, f.Prefs.GetInt(GameTable.Of(game).StoredLevel!.Key, 0));
        Assert.Equal(firstPoints, ScoreOnce(f, game));
    }

    [Theory]
    [InlineData(2, 1, 540, 960, 50f, 0f, 35f, 8f)]
    [InlineData(3, 1, 540, 960, 88f, 0f, 55f, -10f)]
    [InlineData(3, 1, 960, 540, 55f, -10f, 88f, 0f)]
    [InlineData(4, 1, 540, 960, 111f, 0f, 60f, -10f)]
    [InlineData(4, 2, 960, 540, 80f, -10f, 148f, 0f)]
    public void ATurnDuringPlayReframesTheCamera(int game, int storedLevel, int width, int height, float size, float y, float turnedSize, float turnedY)
    {
        var f = InPlay(game, storedLevel, width, height);
        f.AssertFraming(size, y);

        f.Resize(height, width);
        f.Wait(0.25f);

        f.AssertFraming(turnedSize, turnedY);
        Assert.Equal(turnedSize, GameManager.Instance.cameraStartOrthographicSize);
        Assert.Equal(new Vector2(0, turnedY), GameManager.Instance.cameraOffset);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ATurnInTheMenuAfterAGameLeavesTheCameraAlone(int game) => InPlay(game).AssertATurnInTheMenuLeavesTheCameraAlone();

    /// <summary>
    /// A game started from the menu, at its first frame of play: the answer phase of the round games,
    /// the running clock of the timed ones. The seeds and frame times are those of the games' own tests.
    /// </summary>
    private static GameFixture InPlay(int game, int? storedLevel = null, int width = 540, int height = 960)
    {
        var f = PlayDriver.NewGame(game, Seed(game), storedLevel, width, height);
        if (game <= 2)
        {
            f.StartFromMenu(game);
            f.FramesUntil(() => !Flow.IgnoreInput, 10);
            return f;
        }
        f.StartClock(game);
        f.Frames(2);
        return f;
    }

    private static int Seed(int game) => game switch { 1 => 11, 2 => 5, 3 => 3, _ => 4 };

    /// <summary>Wins the first points there are to win in play and returns them: Game 1's target, a target dot of Game 2, a right answer of Games 3 and 4.</summary>
    private static int ScoreOnce(GameFixture f, int game)
    {
        var reply = f.Observe(game switch
        {
            1 => () => f.TapWorld(SceneGames.Game1.Target.Position),
            2 => () => f.TapWorld(TargetDot().SceneObject.Position),
            _ => () => f.Key(Match(game) ? Key.Right : Key.Left),
        });
        return reply.Points ?? throw new InvalidOperationException("no points popped up");
    }

    private static Game2Dot TargetDot()
    {
        var target = GameUI.Instance.View.Game2.TargetColor.Color;
        foreach (var child in SceneGames.Game2.Dots.Children)
            if (child.ActiveSelf && child.GetComponent<Game2Dot>() is { } dot && dot.DealtColor == target) return dot;
        throw new InvalidOperationException("the board has no target dot");
    }

    /// <summary>Whether the two images the timed game compares now are the same.</summary>
    private static bool Match(int game)
    {
        if (game == 3) return SceneGames.Game3.PreviousImage.Sprite == SceneGames.Game3.CurrentImage.Sprite;
        var row = SceneGames.Game4;
        int last = 0;
        for (int i = 0; i < row.Slots.Length; i++)
            if (row.Slots[i].SceneObject.ActiveSelf) last = i;
        return row.Slots[0].Sprite == row.Slots[last].Sprite;
    }

    /// <summary>What the game's world shows: every drawn sprite's picture, colour and place; Game 1's quadrant lines, shown only in play, are left out.</summary>
    private static List<(Sprite?, Color, Vector3)> Picture(SceneObject root)
    {
        var picture = new List<(Sprite?, Color, Vector3)>();
        Collect(root, picture);
        return picture;
    }

    private static void Collect(SceneObject obj, List<(Sprite?, Color, Vector3)> picture)
    {
        if (obj.Name == "Grid") return;
        if (obj.GetComponent<SpriteRenderer>() is { Enabled: true } sprite && obj.ActiveInHierarchy)
            picture.Add((sprite.Sprite, sprite.Color, obj.Position));
        foreach (var child in obj.Children) Collect(child, picture);
    }
}
