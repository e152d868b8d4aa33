using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Games;

namespace Quarvel.Content;

/// <summary>
/// Faint lines between the nine quadrants of Game 1, so the player has a frame of reference for
/// where the target flashed. The quadrants are thirds of the screen seen through the main camera,
/// so the lines follow the camera and the screen's size after every frame. They show only while a
/// game runs: in the menu's small preview they would be stray hairlines.
/// </summary>
internal sealed class QuadrantGrid : Component
{
    private const float THICKNESS = 0.5f;

    private readonly SceneObject[] mLines = new SceneObject[4];

    /// <summary>The game whose play shows the lines.</summary>
    private MiniGame mGame = null!;

    /// <summary>The lines under <paramref name="game"/>'s object.</summary>
    public static void Build(MiniGame game, Sprite pixel, Color color)
    {
        var parent = game.SceneObject;
        var grid = parent.Scene.CreateObject("Grid", parent);
        var component = grid.AddComponent<QuadrantGrid>();
        component.mGame = game;
        for (int i = 0; i < component.mLines.Length; i++)
        {
            var line = parent.Scene.CreateObject(i < 2 ? "Column" : "Row", grid);
            var sprite = line.AddComponent<SpriteRenderer>();
            sprite.Sprite = pixel;
            sprite.Color = color;
            sprite.SortingOrder = -1;
            component.mLines[i] = line;
        }
    }

    protected override void OnAfterFrame()
    {
        bool playing = mGame.Enabled;
        foreach (var line in mLines) line.SetActive(playing);
        if (!playing || Scene.MainCamera is not { } camera) return;
        var screen = Scene.Screen;
        var low = camera.ScreenToWorldPoint(Vector3.Zero);
        var high = camera.ScreenToWorldPoint(new Vector3(screen.Width, screen.Height, 0));
        var centre = (low + high) / 2;
        for (int i = 0; i < 2; i++)
        {
            // Cells are whole pixels wide (integer thirds), as the deal places them.
            var x = camera.ScreenToWorldPoint(new Vector3(screen.Width / 3 * (i + 1), 0, 0)).X;
            Place(mLines[i], new Vector3(x, centre.Y, 0), new Vector3(THICKNESS, high.Y - low.Y, 1));
            var y = camera.ScreenToWorldPoint(new Vector3(0, screen.Height / 3 * (i + 1), 0)).Y;
            Place(mLines[i + 2], new Vector3(centre.X, y, 0), new Vector3(high.X - low.X, THICKNESS, 1));
        }
    }

    private static void Place(SceneObject line, Vector3 position, Vector3 scale)
    {
        line.Position = position;
        line.LocalScale = scale;
    }
}
