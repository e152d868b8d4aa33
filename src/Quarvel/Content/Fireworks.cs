using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The firework display of the game flow: the spawner on the flow's object, its burst template on a
/// layer of its own, and the stage camera that alone draws that layer, in front of the UI and only
/// inside the screen area the display is given.
/// </summary>
public static class Fireworks
{
    /// <summary>The bursts' layer, after the four games' layers.</summary>
    public const int FIREWORK_LAYER = 12;


    public static FireworkSpawner Build(SceneObject flowObject, Art art)
    {
        var template = flowObject.Scene.CreateObject("Firework", flowObject);
        template.Layer = FIREWORK_LAYER;
        var burst = template.AddComponent<ParticleBurst>();
        burst.Sprite = art.Circle;
        burst.Count = 48;
        burst.Speed = 70f;
        burst.Size = 3.5f;
        burst.Gravity = -25f;
        burst.Lifetime = 1f;
        template.AddComponent<Deactivation>();
        template.SetActive(false);

        var stage = flowObject.Scene.CreateObject("FireworkCamera", flowObject);
        var camera = stage.AddComponent<Camera>();
        camera.CullingMask = 1 << FIREWORK_LAYER;
        camera.OverUi = true;

        var spawner = flowObject.AddComponent<FireworkSpawner>();
        spawner.firework = template;
        spawner.stage = camera;
        return spawner;
    }
}
