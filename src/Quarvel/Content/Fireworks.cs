using System.Numerics;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The firework display of the game flow: the spawner on the flow's object and its burst template,
/// on a layer of its own that the main camera draws, so the bursts play behind the screens' UI.
/// </summary>
public static class Fireworks
{
    /// <summary>The bursts' layer, after the four games' layers.</summary>
    public const int FIREWORK_LAYER = 12;

    /// <summary>
    /// The display's centre: with the random spread of ±7, in the upper half of the main camera's
    /// view for every game's framing; the smallest, Game 2's 5 × 5 grid in landscape, spans y −27 to 43.
    /// </summary>
    private static readonly Vector3 sDisplayCenter = new(0, 25, 0);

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

        var spawner = flowObject.AddComponent<FireworkSpawner>();
        spawner.firework = template;
        spawner.position = sDisplayCenter;
        return spawner;
    }
}
