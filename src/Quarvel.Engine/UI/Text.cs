using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// A text element: its content with rich-text tags, a font size in canvas units, alignment and
/// wrapping. The layout is redone only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout mLayout = new();

    public Text() => RaycastTarget = false;

    /// <summary>The text as set, tags included.</summary>
    public string Content { get; set; } = "";

    public int FontSize { get; set; } = 40;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;

    /// <summary>Whether tags in the content take effect; off, they show as typed (text a player entered).</summary>
    public bool RichText { get; set; } = true;

    protected override void OnCloned() => mLayout = new TextLayout();

    internal override void Emit(DrawList list, RectF pixels, RectF clip, float scale)
    {
        if (Color.A <= 0 || Content.Length == 0 || FontSize <= 0) return;
        LayoutIn(pixels, scale).Emit(list, clip);
    }

    /// <summary>The layout of the content in a rectangle of pixels at a canvas scale, brought up to date.</summary>
    internal TextLayout LayoutIn(RectF pixels, float scale)
    {
        mLayout.Update(Content, FontSize * scale, Bold, Color * StateTint, Alignment, Wrap, pixels, Scene.Services.Fonts, RichText);
        return mLayout;
    }
}
