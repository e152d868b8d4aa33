using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.Effects;

/// <summary>
/// Slides a UI text to an anchored position in 0.15 s while its font grows or shrinks to a target
/// size, and can slide it back later. The every-frame step runs only while a slide or a return is
/// pending.
/// </summary>
public sealed class MoveToPosition : Component
{
    private const float SLIDE_TIME = 0.15f;
    private const float ARRIVAL_TOLERANCE = 0.00001f;

    private RectTransform mRectTransform = null!;
    private Text mText = null!;
    private Vector2 mStartPosition;
    private Vector2 mEndPosition;
    private bool mMoving;
    private float mLerpTime;
    private float mElapsedTime;
    private int mStartFontSize;
    private int mFontSize;
    private float mMoveBackIn;

    protected override void OnCreate()
    {
        mRectTransform = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{nameof(MoveToPosition)} on {SceneObject.Path} needs a RectTransform");
        mText = GetComponent<Text>() ?? throw new InvalidOperationException($"{nameof(MoveToPosition)} on {SceneObject.Path} needs a Text");
        mMoving = false;
        Enabled = false;
    }

    /// <summary>Slides to <paramref name="position"/> keeping the font size.</summary>
    public void Move(Vector2 position) => Move(position, mText.FontSize, 0);

    /// <summary>
    /// Slides to <paramref name="position"/> while the font changes to <paramref name="fontSize"/>; when
    /// <paramref name="moveBackIn"/> is above 0, slides back to the start with the starting size that many
    /// seconds after this call.
    /// </summary>
    public void Move(Vector2 position, int fontSize, float moveBackIn)
    {
        mLerpTime = 0;
        mElapsedTime = 0;
        mStartPosition = mRectTransform.AnchoredPosition;
        mEndPosition = position;
        mStartFontSize = mText.FontSize;
        mFontSize = fontSize;
        mMoveBackIn = moveBackIn;
        mMoving = true;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        mElapsedTime += dt;

        if (mMoving)
        {
            mLerpTime += dt / SLIDE_TIME;
            mRectTransform.AnchoredPosition = Vector2.Lerp(mStartPosition, mEndPosition, Math.Clamp(mLerpTime, 0f, 1f));
            StepFontSize();
            if (Vector2.Distance(mRectTransform.AnchoredPosition, mEndPosition) < ARRIVAL_TOLERANCE)
            {
                mMoving = false;
                if (mMoveBackIn == 0) Enabled = false;
            }
        }

        if (!mMoving && mMoveBackIn > 0 && mElapsedTime >= mMoveBackIn)
        {
            (mStartPosition, mEndPosition) = (mEndPosition, mStartPosition);
            mFontSize = mStartFontSize;
            mLerpTime = 0;
            mElapsedTime = 0;
            mMoveBackIn = 0;
            mMoving = true;
        }
    }

    /// <summary>A growing text starts small and reaches the target within the slide; a shrinking one drops to it at once.</summary>
    private void StepFontSize()
    {
        int size = mText.FontSize;
        if (size < mFontSize)
            size = Math.Min((int)(mElapsedTime / SLIDE_TIME * mFontSize), mFontSize);
        else if (size > mFontSize)
            size = Math.Max(size - (int)(mFontSize / SLIDE_TIME), mFontSize);
        mText.FontSize = size;
    }
}
