using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Bench;

/// <summary>
/// A scene shaped like a busy menu: hundreds of moving sprites seen by four cameras with their own
/// viewports and layers, dozens of texts (some pulsing in size like the countdown), and dozens of
/// timed tasks that keep waking up.
/// </summary>
public static class SyntheticScene
{
    public const int SpriteCount = 600;
    public const int TextCount = 48;
    public const int TaskCount = 48;

    public static void Build(Scene scene)
    {
        var dot = new Sprite(PixelPainter.Circle(64, Color.White), pixelsPerUnit: 64f / 6f);
        for (int i = 0; i < 4; i++)
        {
            var cameraObject = scene.CreateObject($"Camera{i}");
            cameraObject.LocalPosition = new Vector3(1000 * i, 0, -100);
            if (i == 0) cameraObject.Tag = Camera.MainCameraTag;
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = 60;
            camera.Viewport = new RectF(i % 2 * 0.5f, i / 2 * 0.5f, 0.5f, 0.5f);
            camera.CullingMask = 1 << (8 + i);
            camera.Depth = i;
            camera.Background = Color.FromHex(0x1E2A44);
        }
        var mover = scene.CreateObject("Movers");
        for (int i = 0; i < SpriteCount; i++)
        {
            int group = i % 4;
            var obj = scene.CreateObject($"Sprite{i}", mover);
            obj.Layer = 8 + group;
            obj.LocalPosition = new Vector3(1000 * group + (i * 37 % 100) - 50, (i * 53 % 100) - 50, 0);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = dot;
            sprite.Color = Color.FromHex((uint)(0x4C8DFF + i * 0x1234));
            obj.AddComponent<Spin>();
        }
        var tasks = scene.CreateObject("Tasks").AddComponent<Pulse>();
        tasks.Targets = mover;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < TextCount; i++)
        {
            var obj = scene.CreateObject($"Text{i}", canvas);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(500, 80);
            rect.AnchoredPosition = new Vector2(i % 2 * 520 - 260, i / 2 * 80 - 900);
            var text = obj.AddComponent<Text>();
            text.Content = i % 3 == 0 ? "Score: <b>12345</b>" : "High score: <b><color=#0F0>9000</color></b>";
            text.FontSize = 40;
            if (i % 8 == 0) obj.AddComponent<FontPulse>();
        }
    }

    /// <summary>Turns and bobs its object every frame.</summary>
    private sealed class Spin : Component
    {
        protected override void OnFrame()
        {
            SceneObject.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.DeltaTime);
            var p = SceneObject.LocalPosition;
            SceneObject.LocalPosition = p with { Y = p.Y + MathF.Sin((float)Time.SinceStartup * 3f) * 0.05f };
        }
    }

    /// <summary>Grows and shrinks a text every frame, as the start countdown does.</summary>
    private sealed class FontPulse : Component
    {
        private Text mText = null!;

        protected override void OnCreate() => mText = GetComponent<Text>()!;

        protected override void OnFrame() => mText.FontSize = (int)((float)Time.SinceStartup % 1f * 120f) + 10;
    }

    /// <summary>Runs many timed tasks that wake up every frame or every few frames.</summary>
    private sealed class Pulse : Component
    {
        public SceneObject Targets = null!;

        protected override void OnFirstFrame()
        {
            for (int i = 0; i < TaskCount; i++) StartTask(Blink(i));
        }

        private IEnumerator<Wait> Blink(int index)
        {
            var sprite = Targets.Children[index].GetComponent<SpriteRenderer>()!;
            var wait = Wait.Seconds(0.05f * (index % 5));
            while (true)
            {
                sprite.Enabled = !sprite.Enabled;
                yield return index % 2 == 0 ? Wait.NextFrame : wait;
            }
        }
    }
}
