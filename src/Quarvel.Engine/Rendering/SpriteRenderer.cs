using Quarvel.Engine.Core;

namespace Quarvel.Engine.Rendering;

/// <summary>
/// Draws a sprite centred on its object, tinted, sized by the sprite's world size times the object's
/// scale. Switching the component off switches the drawing off; colliders and tasks stay.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in hierarchy order.</summary>
    public int SortingOrder { get; set; }
}
