using System.Numerics;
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

    public static Game3Controller Instance => GameContext.Current.Get<Game3Controller>();

    public Sprite[] sprites = [];
    public SpriteRenderer previousImage = null!;
    public SpriteRenderer currentImage = null!;

    private int mPreviousImage;
    private int mCurrentImage;
    private int mCorrectAnswersInRow;

    // ---- Rules ----

    /// <summary>Points of a correct answer after <paramref name="correctInRow"/> correct answers in a row.</summary>
    public static int StreakPoints(int correctInRow) => 50 + 20 * correctInRow;

    protected override float GameTime => GAME_TIME;

    /// <summary>The game has no levels.</summary>
    public override int LevelReached => 0;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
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
        bool correct = IsCorrectAnswer(answerMatch, mPreviousImage, mCurrentImage);
        if (correct) OnCorrectAnswer();
        else OnWrongAnswer();
        MarkAnswer(correct, currentImage.SceneObject.Position, currentImage.SceneObject, mCorrectAnswersInRow);
        NextImage();
    }

    private void OnCorrectAnswer()
    {
        AddPoints(StreakPoints(mCorrectAnswersInRow), PopupPoint(currentImage.SceneObject.Position));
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
        mPreviousImage = RandomImage();
        mCurrentImage = RandomImage();
        ShowImages();
    }

    private void NextImage()
    {
        mPreviousImage = mCurrentImage;
        mCurrentImage = RandomImage();
        ShowImages();
    }

    private int RandomImage() => Random.Range(0, sprites.Length);

    private void ShowImages()
    {
        previousImage.Sprite = sprites[mPreviousImage];
        currentImage.Sprite = sprites[mCurrentImage];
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
