using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>What a field accepts besides the plain rule (no control characters).</summary>
public enum ContentType
{
    Standard,
    /// <summary>An e-mail address: no spaces.</summary>
    Email,
}

/// <summary>
/// A text entry. A press on it takes the focus; a press anywhere else ends it, as do Escape and
/// Enter (Enter also submits), so at most one field of a scene has it. While focused, the field
/// inserts the typed text at a blinking caret, pastes the clipboard, and takes Backspace, Delete,
/// Left, Right, Home and End. <see cref="ContentText"/> shows the text as typed, tags included;
/// <see cref="Placeholder"/> shows while the text is empty. A field the player is editing (see
/// <see cref="IsEditing"/>) keeps Escape to itself; a field that merely holds the focus lets it on.
/// </summary>
public sealed class InputField : Component, IPointerHandler, IFocusable
{
    /// <summary>Seconds of one blink; the caret shows in the first half and after every edit or move.</summary>
    private const float BlinkPeriod = 1f;

    private string mText = "";
    private int mCaret;
    private bool mFocused;
    private bool mEditing;
    private int mPressFrame = -1;
    private int mKeyboardFrame = -1;
    private double mBlinkStart;
    private Text? mContentText;
    private Text? mPlaceholder;
    private Caret? mCaretGraphic;

    /// <summary>Raised with the new text whenever it changes, by an edit or by code.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised with the text when Enter ends the focus.</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => mText;
        set => SetText(value, value.Length);
    }

    /// <summary>The text element that shows the content; its tags show as typed, and the caret is drawn over it.</summary>
    public Text? ContentText
    {
        get => mContentText;
        set
        {
            mContentText = value;
            if (value is not null)
            {
                value.RichText = false;
                mCaretGraphic = value.GetComponent<Caret>() ?? value.SceneObject.AddComponent<Caret>();
            }
            Show();
        }
    }

    public Text? Placeholder
    {
        get => mPlaceholder;
        set
        {
            mPlaceholder = value;
            Show();
        }
    }

    /// <summary>The most characters typing and pasting may bring the text to; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    /// <summary>Whether pasted line breaks are kept; a single-line field drops them.</summary>
    public bool MultiLine { get; set; }

    public bool IsFocused => mFocused;

    /// <summary>
    /// Whether the player is editing the field: it was pressed, entered by Enter, or took a key or
    /// typed text since it got the focus. A field the keyboard's focus merely moved onto is focused
    /// but not edited.
    /// </summary>
    public bool IsEditing => mFocused && mEditing;

    protected override void OnCloned()
    {
        Changed = null;
        Submitted = null;
        mFocused = false;
        mEditing = false;
    }

    protected override void OnCreate() => Show();

    protected override void OnDeactivate() => Unfocus();

    void IPointerHandler.PointerDown(System.Numerics.Vector2 position)
    {
        mPressFrame = Time.FrameCount;
        BeginEditing();
        mEditing = true;
    }

    // Enter or Space on a field left by Enter or Escape edits it again, as a press does.
    void IFocusable.Activate()
    {
        BeginByKeyboard();
        mEditing = true;
    }

    // While editing, the field keeps the keys it edits with; Tab always moves on.
    bool IFocusable.UsesKey(Key key) => mFocused && key is Key.Left or Key.Right or Key.Space or Key.Enter || mFocused && MultiLine && key is Key.Up or Key.Down;

    void IFocusable.FocusChanged(bool focused)
    {
        if (focused) BeginByKeyboard();
        else Unfocus();
    }

    // The key that brings the keyboard's focus (Tab, an arrow, Enter) is not one for the field: it takes keys from the next frame on.
    private void BeginByKeyboard()
    {
        if (mFocused) return;
        mKeyboardFrame = Time.FrameCount;
        BeginEditing();
    }

    private void BeginEditing()
    {
        if (mFocused) return;
        mFocused = true;
        MoveCaret(mText.Length);
    }

    protected override void OnFrame()
    {
        if (!mFocused) return;
        if (PressedElsewhere())
        {
            Unfocus();
            return;
        }
        if (mKeyboardFrame != Time.FrameCount && !TakeKeys()) return;
        if (mCaretGraphic is not null) mCaretGraphic.Enabled = (Time.SinceStartup - mBlinkStart) % BlinkPeriod < BlinkPeriod / 2;
    }

    /// <summary>Edits by this frame's text and keys; false when Escape or Enter ended the focus.</summary>
    private bool TakeKeys()
    {
        if (TookInput()) mEditing = true;
        Insert(Input.TypedText);
        if (Input.GetKeyDown(Key.Paste)) Insert(Scene.Services.Desktop.GetClipboard());
        if (Input.GetKeyDown(Key.Backspace) && mCaret > 0) SetText(mText.Remove(mCaret - 1, 1), mCaret - 1);
        if (Input.GetKeyDown(Key.Delete) && mCaret < mText.Length) SetText(mText.Remove(mCaret, 1), mCaret);
        if (Input.GetKeyDown(Key.Left)) MoveCaret(mCaret - 1);
        if (Input.GetKeyDown(Key.Right)) MoveCaret(mCaret + 1);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(mCaret == 0 ? 0 : mText.LastIndexOf('\n', mCaret - 1) + 1);
        if (Input.GetKeyDown(Key.End)) MoveCaret(mText.IndexOf('\n', mCaret) is >= 0 and var end ? end : mText.Length);
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter))
        {
            // Escape in a field being edited leaves the field alone, not the screen it is on.
            if (mEditing) Input.ConsumeKey(Key.Escape);
            Unfocus();
            if (Input.GetKeyDown(Key.Enter)) Submitted?.Invoke(mText);
            return false;
        }
        return true;
    }

    // Typed text or a key the field edits with came this frame.
    private bool TookInput() =>
        !Input.TypedText.IsEmpty || Input.GetKeyDown(Key.Paste) || Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete)
        || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Home) || Input.GetKeyDown(Key.End);

    // The pointer went down this frame, and not on this field (it took the same pointer as the dispatcher).
    private bool PressedElsewhere()
    {
        bool pressed = Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(MouseButton.Primary);
        return pressed && mPressFrame != Time.FrameCount;
    }

    private void Unfocus()
    {
        mFocused = false;
        mEditing = false;
        if (mCaretGraphic is not null) mCaretGraphic.Enabled = false;
    }

    // Typing and pasting: the accepted characters, up to the limit, at the caret.
    private void Insert(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return;
        int room = CharacterLimit > 0 ? CharacterLimit - mText.Length : chars.Length;
        Span<char> kept = chars.Length <= 256 ? stackalloc char[chars.Length] : new char[chars.Length];
        int count = 0;
        foreach (char c in chars)
            if (count < room && Accepts(c)) kept[count++] = c;
        if (count > 0) SetText(string.Concat(mText.AsSpan(0, mCaret), kept[..count], mText.AsSpan(mCaret)), mCaret + count);
    }

    private bool Accepts(char c) =>
        c == '\n' ? MultiLine : !char.IsControl(c) && !(ContentType == ContentType.Email && char.IsWhiteSpace(c));

    private void SetText(string value, int caret)
    {
        bool changed = value != mText;
        mText = value;
        MoveCaret(caret);
        if (!changed) return;
        Show();
        Changed?.Invoke(value);
    }

    private void MoveCaret(int index)
    {
        mCaret = Math.Clamp(index, 0, mText.Length);
        mBlinkStart = Time.SinceStartup;
        if (mCaretGraphic is not null) mCaretGraphic.Index = mCaret;
    }

    private void Show()
    {
        if (mContentText is not null) mContentText.Content = mText;
        if (mPlaceholder is not null) mPlaceholder.Enabled = mText.Length == 0;
    }
}

/// <summary>The caret of an input field: a bar drawn over the field's text, before character <see cref="Index"/>.</summary>
internal sealed class Caret : Graphic
{
    /// <summary>The bar's width in canvas units.</summary>
    private const float Width = 3;

    public Caret()
    {
        RaycastTarget = false;
        Enabled = false;
    }

    public int Index { get; set; }

    protected override void OnCloned() => Enabled = false;

    internal override void Emit(DrawList list, RectF pixels, RectF clip, float scale)
    {
        if (GetComponent<Text>() is not { } text) return;
        var r = text.LayoutIn(pixels, scale).CaretRect(Index, Width * scale);
        list.Quad(clip, null, default, r.Center, new(r.Width, r.Height), 0, Color * text.Color);
    }
}
