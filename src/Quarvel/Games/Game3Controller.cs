using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Services;

namespace Quarvel.Games;

/// <summary>
/// Game 3: for 30 seconds the player says, image after image, whether the current image matches
/// the previous one. Correct answers score more the longer the streak.
/// </summary>
public sealed class Game3Controller : TimedGame
{
    private const float GAME_TIME = 30f;
    private const float PREVIEW_STEP = 0.4f;

    /// <summary>The pictures stand 23 units either side of the middle and are 38.4 wide: this much shows either side, with a margin.</summary>
    private const float CONTENT_HALF_WIDTH = 46f;

    /// <summary>The image set, and the two images on screen: the previous one on the left, the current one on the right.</summary>
    public Sprite[] Pictures { get; set; } = null!;
    public SpriteRenderer PreviousImage { get; set; } = null!;
    public SpriteRenderer CurrentImage { get; set; } = null!;

    // The pictures the two images show, by their place in the set.
    private int mPreviousPicture;
    private int mCurrentPicture;
    private int mCorrectAnswersInRow;

    // ---- Rules ----

    /// <summary>Points of a correct answer after <paramref name="correctInRow"/> correct answers in a row.</summary>
    public static int StreakPoints(int correctInRow) => 50 + 20 * correctInRow;

    protected override float GameTime => GAME_TIME;

    /// <summary>The game has no levels.</summary>
    public override int LevelReached => 0;

    protected override void OnCreate()
    {
        Handed.Require(Pictures, this);
        Handed.Require(PreviousImage, this);
        Handed.Require(CurrentImage, this);
        base.OnCreate();
    }

    // ---- Play ----

    protected override void Deal()
    {
        mCorrectAnswersInRow = 0;
        InitImages();
    }

    protected override void Answer(bool answerMatch)
    {
        bool correct = IsCorrectAnswer(answerMatch, mPreviousPicture, mCurrentPicture);
        if (correct) OnCorrectAnswer();
        else OnWrongAnswer();
        MarkAnswer(correct, CurrentImage.SceneObject.Position, CurrentImage.SceneObject, mCorrectAnswersInRow);
        NextImage();
    }

    private void OnCorrectAnswer()
    {
        AddPoints(StreakPoints(mCorrectAnswersInRow), PopupPoint(CurrentImage.SceneObject.Position));
        CountAnswer(true);
        mCorrectAnswersInRow++;
        PlaySound(GameSound.Correct);
    }

    private void OnWrongAnswer()
    {
        CountAnswer(false);
        mCorrectAnswersInRow = 0;
        PlaySound(GameSound.Wrong);
    }

    // ---- Images ----

    private void InitImages()
    {
        mPreviousPicture = RandomImage();
        mCurrentPicture = RandomImage();
        ShowImages();
    }

    private void NextImage()
    {
        mPreviousPicture = mCurrentPicture;
        mCurrentPicture = RandomImage();
        ShowImages();
    }

    private int RandomImage() => Random.Range(0, Pictures.Length);

    private void ShowImages()
    {
        PreviousImage.Sprite = Pictures[mPreviousPicture];
        CurrentImage.Sprite = Pictures[mCurrentPicture];
    }

    // ---- Menu preview ----

    protected override float PreviewInterval => PREVIEW_STEP;

    protected override void DealPreview()
    {
        InitImages();
        NextImage();
    }

    protected override void PreviewStep() => NextImage();

    // ---- Camera ----

    /// <summary>Frames both images: closer in landscape, where the view is lower than it is wide.</summary>
    protected override void InitCamera()
    {
        if (Scene.MainCamera is not { } camera) return;
        bool landscape = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape;
        CameraFraming.Frame(camera, landscape ? 55f : 88f, landscape ? new Vector3(0, -10, CAMERA_Z) : new Vector3(0, 0, CAMERA_Z), clearBanner: landscape, CONTENT_HALF_WIDTH);
    }
}
