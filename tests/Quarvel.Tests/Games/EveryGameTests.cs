using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Tests.Support;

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
            f.Click($"Menu/#{game - 1}");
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

    /// <summary>A game started from the menu, at its first frame of play: the answer phase of the round games, the running clock of the timed ones.</summary>
    private static GameFixture InPlay(int game)
    {
        if (game <= 2)
        {
            // The seeds and frame times of the round games' own tests.
            var f = new GameFixture(seed: game == 1 ? 11 : 5, frameTime: 1f / 64);
            f.StartFromMenu(game);
            f.FramesUntil(() => !Flow.IgnoreInput, 5);
            return f;
        }
        var timed = MatchPlay.NewGame(seed: game == 3 ? 3 : 4);
        MatchPlay.StartFromMenu(timed, game - 1, $"Game{game}");
        timed.Frames(2);
        return timed;
    }

    /// <summary>What the game's world shows: every drawn sprite's picture, colour and place; Game 1's quadrant lines, shown only in play, are left out.</summary>
    private static List<(Sprite?, Color, System.Numerics.Vector3)> Picture(SceneObject root)
    {
        var picture = new List<(Sprite?, Color, System.Numerics.Vector3)>();
        Collect(root, picture);
        return picture;
    }

    private static void Collect(SceneObject obj, List<(Sprite?, Color, System.Numerics.Vector3)> picture)
    {
        if (obj.Name == "Grid") return;
        if (obj.GetComponent<SpriteRenderer>() is { Enabled: true } sprite && obj.ActiveInHierarchy)
            picture.Add((sprite.Sprite, sprite.Color, obj.Position));
        foreach (var child in obj.Children) Collect(child, picture);
    }
}
