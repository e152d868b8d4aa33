using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Services;

namespace Quarvel.Games;

/// <summary>
/// Game 3: for 30 seconds the player says, image after image, whether the current image matches
/// the previous one — a tap on the right half (or the right arrow) for "they match", on the left
/// half (or the left arrow) for "they do not". Correct answers score more the longer the streak.
/// Game 4 asks the same question of a row and shares the answer input and judging below, as well as
/// the framing record, the pop-up point and the HUD countdown lookup.
/// </summary>
public sealed class Game3Controller : MiniGame
{
    private const float GAME_TIME = 30f;
    private const int START_COUNTDOWN = 3;
    private const float PREVIEW_STEP = 0.4f;

    // The top 280/1920 of the screen height belongs to the HUD: taps there answer nothing.
    private const float HUD_BAND_HEIGHT = 280f;
    private const float REFERENCE_HEIGHT = 1920f;

    /// <summary>Points pop up this far above the image that won them, in world units.</summary>
    private const float POPUP_LIFT = 19f;

    public static Game3Controller Instance => GameContext.Current.Get<Game3Controller>();

    public Sprite[] sprites = [];
    public SpriteRenderer previousImage = null!;
    public SpriteRenderer currentImage = null!;

    private readonly Countdown mGameEndCountdown = new(false, GAME_TIME);
    private int mPreviousImage;
    private int mCurrentImage;
    private int mScore;
    private int mAnswersCount;
    private int mCorrectAnswersCount;
    private int mCorrectAnswersInRow;

    /// <summary>The answers of one frame: none, or true for "they match" and false for "they do not".</summary>
    public readonly record struct FrameAnswers(bool? Pointer, bool? Key);

    // ---- Rules ----

    /// <summary>Points of a correct answer after <paramref name="correctInRow"/> correct answers in a row.</summary>
    public static int StreakPoints(int correctInRow) => 50 + 20 * correctInRow;

    /// <summary>An answer is correct when "they match" is said of equal images or "they do not" of different ones.</summary>
    public static bool IsCorrectAnswer(bool answerMatch, int firstImage, int secondImage) => answerMatch == (firstImage == secondImage);

    /// <summary>Whether a point at <paramref name="y"/> pixels from the bottom lies below the HUD band.</summary>
    public static bool IsBelowHudBand(float y, int screenHeight) => y < screenHeight - screenHeight * HUD_BAND_HEIGHT / REFERENCE_HEIGHT;

    /// <summary>A tap or click below the HUD band answers by its side: right of the (integer) half width means "they match".</summary>
    public static bool? PointerAnswer(Vector2 position, int screenWidth, int screenHeight) =>
        IsBelowHudBand(position.Y, screenHeight) ? position.X > screenWidth / 2 : null;

    /// <summary>
    /// This frame's answers: with exactly one touch, that touch on the frame it begins; otherwise the
    /// primary button on the frame it goes down, and also an arrow key going down (left before right).
    /// </summary>
    public static FrameAnswers ReadAnswers(InputState input, int screenWidth, int screenHeight)
    {
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            return new(touch.Phase == TouchPhase.Began ? PointerAnswer(touch.Position, screenWidth, screenHeight) : null, null);
        }
        bool? pointer = input.GetMouseButtonDown(MouseButton.Primary) ? PointerAnswer(input.MousePosition, screenWidth, screenHeight) : null;
        bool? key = input.GetKeyDown(Key.Left) ? false : input.GetKeyDown(Key.Right) ? true : null;
        return new(pointer, key);
    }

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        Enabled = false;
    }


    // ---- Play ----

    public void StartGame()
    {
        Enabled = true;
        InitCamera();
        GameController.Instance.IgnoreInput = false;
        HudGroup?.SetActive(true);
        mScore = 0;
        mAnswersCount = 0;
        mCorrectAnswersCount = 0;
        mCorrectAnswersInRow = 0;
        InitImages();
        GameUI.Instance.UpdateRemainingTime(GAME_TIME);
        // The game stays hidden and its clock still until the 3-2-1 is over.
        SceneObject.SetActive(false);
        HudCountdown().StartCountdown(START_COUNTDOWN, OnStartCountdownEnd);
    }

    private void OnStartCountdownEnd()
    {
        // A game cleared during the countdown stays cleared.
        if (!Enabled) return;
        SceneObject.SetActive(true);
        mGameEndCountdown.Start();
    }

    protected override void OnFrame()
    {
        if (mGameEndCountdown.Active)
        {
            mGameEndCountdown.Update(Time.DeltaTime);
            if (mGameEndCountdown.Finished)
            {
                GameController.Instance.ShowStartUI(mScore);
                return;
            }
            GameUI.Instance.UpdateRemainingTime(mGameEndCountdown.TimeLeft);
        }

        var game = GameController.Instance;
        if (game.gameState != GameController.GameState.Running || game.IgnoreInput) return;
        var answers = ReadAnswers(Input, ScreenUtil.width, ScreenUtil.height);
        if (answers.Pointer is { } pointer) OnScreenClick(pointer);
        if (answers.Key is { } key) OnScreenClick(key);
    }

    private void OnScreenClick(bool answerMatch)
    {
        mAnswersCount++;
        if (IsCorrectAnswer(answerMatch, mPreviousImage, mCurrentImage)) OnCorrectAnswer();
        else OnWrongAnswer();
        NextImage();
    }

    private void OnCorrectAnswer()
    {
        int points = StreakPoints(mCorrectAnswersInRow);
        mScore += points;
        GameUI.Instance.ShowScoreAnimation(points, mScore, PopupPoint(Scene, currentImage.SceneObject.Position));
        mCorrectAnswersCount++;
        mCorrectAnswersInRow++;
        PlaySound(GameController.AUDIO_CORRECT);
    }

    private void OnWrongAnswer()
    {
        mCorrectAnswersInRow = 0;
        PlaySound(GameController.AUDIO_WRONG);
    }

    public void PlaySound(int audioType) => GameController.Instance.PlaySound(audioType, 1f);

    public void Clear()
    {
        StopAllTasks();
        HudGroup?.SetActive(false);
        mGameEndCountdown.Stop();
        SceneObject.SetActive(false);
        Enabled = false;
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

    protected override void PreviewStep() => NextImage();

    public void StartPreview()
    {
        SceneObject.SetActive(true);
        mIsPreview = true;
        InitImages();
        NextImage();
        RunPreview();
    }

    // ---- Camera ----

    /// <summary>Frames both images: closer in landscape, where the view is lower than it is wide.</summary>
    protected override void InitCamera()
    {
        if (Scene.MainCamera is not { } camera) return;
        bool landscape = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape;
        CameraFraming.Frame(camera, landscape ? 55f : 88f, landscape ? new Vector3(0, -10, -100) : new Vector3(0, 0, -100), clearBanner: landscape);
    }

    /// <summary>Where the points of an answer pop up: in screen pixels, a little above the image at <paramref name="imagePosition"/>.</summary>
    internal static Vector3 PopupPoint(Scene scene, Vector3 imagePosition)
    {
        var point = imagePosition + new Vector3(0, POPUP_LIFT, 0);
        return scene.MainCamera is { } camera ? camera.WorldToScreenPoint(point) : point;
    }

    // ---- Scene lookups ----

    private static SceneObject? HudGroup => GameUI.Instance.panel.Child("Game3");


    /// <summary>The HUD's 3-2-1 countdown, which every game start and level change runs.</summary>
    internal static CountdownTextAnimation HudCountdown() =>
        GameUI.Instance.panel.Child("CountdownText")?.GetComponent<CountdownTextAnimation>()
        ?? throw new InvalidOperationException("the HUD panel needs a \"CountdownText\" with a CountdownTextAnimation");
}
