using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Games;

/// <summary>A dot of Game 2's board: remembers the colour it was dealt this round and shows it or white.</summary>
public sealed class Game2Dot : Component
{
    private SpriteRenderer mSprite = null!;

    /// <summary>The colour dealt for the current round; white is an empty dot.</summary>
    public Color color { get; set; } = Color.White;

    protected override void OnCreate() =>
        mSprite = GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"{nameof(Game2Dot)} on {SceneObject.Path} needs a SpriteRenderer");

    /// <summary>The sprite shows the dealt colour, or white while the colours are hidden.</summary>
    public void SetVisible(bool visible) => mSprite.Color = visible ? color : Color.White;
}
