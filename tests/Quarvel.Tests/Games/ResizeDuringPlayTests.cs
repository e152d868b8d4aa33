using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Tests.Support;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.Games;

/// <summary>A window dragged to a new shape during play: every picture and dot of the game still lies wholly on the screen.</summary>
public class ResizeDuringPlayTests
{
    [Theory]
    [InlineData(2, 300, 960)]
    [InlineData(2, 1280, 500)]
    [InlineData(3, 300, 960)]
    [InlineData(3, 360, 640)]
    [InlineData(4, 300, 960)]
    [InlineData(4, 700, 700)]
    public void TheGamesObjectsStayOnTheNewScreen(int game, int width, int height)
    {
        var f = Game();
        f.OpenStartScreen(game);
        f.TapStartScreen();
        f.Wait(3.5f);

        f.Resize(width, height);
        f.Wait(0.5f);

        var camera = f.Scene.MainCamera!;
        int checkedSprites = 0;
        foreach (var sprite in Sprites(SceneGames.Of(game).SceneObject))
        {
            var obj = sprite.SceneObject;
            var size = sprite.Sprite!.WorldSize;
            var centre = camera.WorldToScreenPoint(obj.Position);
            float halfWidth = size.X * obj.LocalScale.X / 2 * camera.PixelsPerUnit;
            float halfHeight = size.Y * obj.LocalScale.Y / 2 * camera.PixelsPerUnit;
            Assert.InRange(centre.X - halfWidth, -0.5f, width + 0.5f);
            Assert.InRange(centre.X + halfWidth, -0.5f, width + 0.5f);
            Assert.InRange(centre.Y - halfHeight, -0.5f, height + 0.5f);
            Assert.InRange(centre.Y + halfHeight, -0.5f, height + 0.5f);
            checkedSprites++;
        }
        Assert.True(checkedSprites > 0);
    }

    private static IEnumerable<SpriteRenderer> Sprites(SceneObject obj)
    {
        if (!obj.ActiveSelf) yield break;
        if (obj.GetComponent<SpriteRenderer>() is { Sprite: not null } sprite) yield return sprite;
        foreach (var child in obj.Children)
            foreach (var s in Sprites(child)) yield return s;
    }
}
