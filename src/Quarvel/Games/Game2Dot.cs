using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Games;

/// <summary>
/// A dot of Game 2's board: remembers the colour and the symbol it was dealt this round and shows
/// them, or white. Its first child draws the symbol.
/// </summary>
public sealed class Game2Dot : Component
{
    private SpriteRenderer mSprite = null!;
    private SpriteRenderer mSymbol = null!;

    /// <summary>The colour dealt for the current round; white is an empty dot.</summary>
    public Color DealtColor { get; set; } = Color.White;

    /// <summary>The symbol dealt with the colour, or none (an empty dot, or shapes off).</summary>
    public Sprite? DealtSymbol { get; set; }

    protected override void OnCreate()
    {
        mSprite = GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"{nameof(Game2Dot)} on {SceneObject.Path} needs a SpriteRenderer");
        mSymbol = (SceneObject.Children.Count > 0 ? SceneObject.Children[0].GetComponent<SpriteRenderer>() : null)
            ?? throw new InvalidOperationException($"{nameof(Game2Dot)} on {SceneObject.Path} needs a child with a SpriteRenderer for its symbol");
    }

    /// <summary>The sprite shows the dealt colour and symbol, or white while the colours are hidden.</summary>
    public void SetVisible(bool visible)
    {
        mSprite.Color = visible ? DealtColor : Color.White;
        mSymbol.Sprite = DealtSymbol;
        mSymbol.Enabled = visible && DealtSymbol is not null;
    }
}
