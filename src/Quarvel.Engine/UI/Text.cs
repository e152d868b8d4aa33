using System.Globalization;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// A text element: its content with rich-text tags, a font size in canvas units, alignment and
/// wrapping. The layout is redone only when something it depends on changes. A content with a number
/// in it can be written without building a string (<see cref="SetNumber"/>), for texts that change
/// every frame.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout mLayout = new();

    public Text() => RaycastTarget = false;

    private string? mContent = "";

    /// <summary>The content written by <see cref="SetNumber"/>, while <see cref="mContent"/> is not made from it yet.</summary>
    private char[] mChars = [];
    private int mLength;

    /// <summary>The text as set, tags included.</summary>
    public string Content
    {
        get => mContent ??= new string(mChars, 0, mLength);
        set => mContent = value;
    }

    private ReadOnlySpan<char> ContentSpan => mContent is { } content ? content.AsSpan() : mChars.AsSpan(0, mLength);

    /// <summary>Sets the content to <paramref name="before"/>, the number in invariant digits and <paramref name="after"/>, allocating nothing once its buffer is large enough.</summary>
    public void SetNumber(ReadOnlySpan<char> before, int number, ReadOnlySpan<char> after)
    {
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out int count, provider: CultureInfo.InvariantCulture);
        int length = before.Length + count + after.Length;
        var current = ContentSpan;
        if (current.Length == length && current.StartsWith(before) && current.EndsWith(after) && current.Slice(before.Length, count).SequenceEqual(digits[..count]))
            return;
        if (mChars.Length < length) mChars = new char[Math.Max(length, 2 * mChars.Length)];
        before.CopyTo(mChars);
        digits[..count].CopyTo(mChars.AsSpan(before.Length));
        after.CopyTo(mChars.AsSpan(before.Length + count));
        mLength = length;
        mContent = null;
    }

    public int FontSize { get; set; } = 40;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;

    /// <summary>Whether tags in the content take effect; off, they show as typed (text a player entered).</summary>
    public bool RichText { get; set; } = true;

    protected override void OnCloned()
    {
        mLayout = new TextLayout();
        mChars = (char[])mChars.Clone();
    }

    internal override void Emit(DrawList list, RectF pixels, RectF clip, float scale)
    {
        if (Color.A <= 0 || ContentSpan.IsEmpty || FontSize <= 0) return;
        LayoutIn(pixels, scale).Emit(list, clip);
    }

    /// <summary>The layout of the content in a rectangle of pixels at a canvas scale, brought up to date.</summary>
    internal TextLayout LayoutIn(RectF pixels, float scale)
    {
        mLayout.Update(ContentSpan, FontSize * scale, Bold, Color * StateTint, Alignment, Wrap, pixels, Scene.Services.Fonts, RichText);
        return mLayout;
    }
}
