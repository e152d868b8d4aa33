using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Content;

/// <summary>
/// The screen the program opens on until the games are in: a camera with a few shapes and a
/// canvas with the title, built with the engine like any other scene.
/// </summary>
public static class TitleScreen
{
    public static readonly Color Background = Color.FromHex(0x1E2A44);

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.LocalPosition = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 88;
        camera.Background = Background;

        var dot = new Sprite(PixelPainter.Circle(128, Color.White), pixelsPerUnit: 128f / 16f);
        var shapes = scene.CreateObject("Shapes");
        Color[] palette = [Color.FromHex(0x4C8DFF), Color.FromHex(0xFFC53D), Color.FromHex(0x3DDC84), Color.FromHex(0xFF5C6C)];
        for (int i = 0; i < palette.Length; i++)
        {
            var shape = scene.CreateObject($"Dot{i}", shapes);
            shape.LocalPosition = new Vector3(-33 + 22 * i, -24, 0);
            var sprite = shape.AddComponent<SpriteRenderer>();
            sprite.Sprite = dot;
            sprite.Color = palette[i];
        }

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        AddText(scene, canvasObject, "TitleText", "<b>Quarvel</b>", 150, new Vector2(0, 380), Color.White);
        AddText(scene, canvasObject, "SubtitleText", "Memory and attention, <color=#FFC53D>four quick games</color>", 44, new Vector2(0, 220), new Color(0.85f, 0.9f, 1f));
    }

    private static void AddText(Scene scene, SceneObject canvas, string name, string content, int size, Vector2 position, Color color)
    {
        var obj = scene.CreateObject(name, canvas);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000, size * 1.6f);
        rect.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
    }
}
