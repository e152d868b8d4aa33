/*
 * Checks the rules of Game 3 without a scene, through static methods of Game3Controller: streak
 * points, judging an answer, and turning input into answers. The input tests build up in steps,
 * from the HUD band and the centre line to a whole frame read from an InputState. Such a frame
 * yields two separate nullable answers, one from the pointer and one from the arrow keys, where
 * null means that nothing was answered.
 */
using System.Numerics;
using Quarvel.Engine.Input;
using Quarvel.Games;

namespace Quarvel.Tests.Games;

public class Game3RulesTests
{
    [Theory]
    [InlineData(0, 50)]   // the first correct answer
    [InlineData(1, 70)]
    [InlineData(4, 130)]  // the fifth in a row
    [InlineData(10, 250)]
    public void CorrectAnswerScoresFiftyPlusTwentyAStreakStep(int correctInRow, int points) =>
        Assert.Equal(points, Game3Controller.StreakPoints(correctInRow));

    /// <summary>
    /// The answer is right when the claim equals the fact: saying "no match" for 2 and 3 is
    /// correct, saying it for 5 and 5 is not.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2, true)]
    [InlineData(true, 2, 3, false)]
    [InlineData(false, 2, 3, true)]
    [InlineData(false, 5, 5, false)]
    public void AnAnswerIsCorrectWhenItSaysWhetherTheImagesAreEqual(bool answerMatch, int first, int second, bool correct) =>
        Assert.Equal(correct, Game3Controller.IsCorrectAnswer(answerMatch, first, second));

    /// <summary>
    /// The band takes 280/1920 of the height, measured from the top, with y growing upwards. On a
    /// 1080 high screen that is 157.5, so it begins at 922.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920, true)]
    [InlineData(1639.9f, 1920, true)]
    [InlineData(1640f, 1920, false)]   // 1920 − 280: the band begins here
    [InlineData(1920f, 1920, false)]
    [InlineData(922.4f, 1080, true)]
    [InlineData(922.5f, 1080, false)]  // 1080 − 157.5: the band is not rounded to whole pixels
    public void TheTopBandOfTheScreenBelongsToTheHud(float y, int screenHeight, bool below) =>
        Assert.Equal(below, Game3Controller.IsBelowHudBand(y, screenHeight));

    [Theory]
    [InlineData(0f, 1080, false)]
    [InlineData(539.9f, 1080, false)]
    [InlineData(540f, 1080, false)]    // exactly on the centre line: no match
    [InlineData(540.1f, 1080, true)]
    [InlineData(1079f, 1080, true)]
    [InlineData(540.5f, 1081, true)]   // the half width is taken as an integer: 540
    public void APointerAnswersMatchRightOfTheCentreLine(float x, int screenWidth, bool match) =>
        Assert.Equal(match, Game3Controller.PointerAnswer(new Vector2(x, 100), screenWidth, 1920));

    /// <summary>
    /// The point lies right of the centre line, so without the band check it would answer true.
    /// Null must stay distinct from false, which is a real "no match" answer.
    /// </summary>
    [Fact]
    public void APointerInTheHudBandAnswersNothing() =>
        Assert.Null(Game3Controller.PointerAnswer(new Vector2(900, 1700), 1080, 1920));

    private static readonly Vector2 sLeft = new(200, 500);
    private static readonly Vector2 sRight = new(900, 500);
    private static readonly Vector2 sRightInHudBand = new(900, 1800);

    /// <summary>
    /// Each row holds a name, the input to give, then the expected pointer answer and key answer. A
    /// second BeginFrame in a row ages a press into a held one, which must no longer answer.
    /// </summary>
    public static TheoryData<string, Action<InputState>, bool?, bool?> Frames => new()
    {
        { "nothing", _ => { }, null, null },
        { "a new touch on the right", i => i.SetTouch(1, TouchPhase.Began, sRight), true, null },
        { "a new touch on the left", i => i.SetTouch(1, TouchPhase.Began, sLeft), false, null },
        { "a new touch in the HUD band", i => i.SetTouch(1, TouchPhase.Began, sRightInHudBand), null, null },
        {
            "a held touch shuts out the mouse and the keys",
            i => { i.SetTouch(1, TouchPhase.Stationary, sRight); Click(i, sLeft); i.SetKey(Key.Right, true); },
            null, null
        },
        {
            "two new touches fall back to the mouse",
            i => { i.SetTouch(1, TouchPhase.Began, sRight); i.SetTouch(2, TouchPhase.Began, sRight); Click(i, sLeft); },
            false, null
        },
        { "a click on the right", i => Click(i, sRight), true, null },
        { "a click in the HUD band", i => Click(i, sRightInHudBand), null, null },
        { "a held button", i => { Click(i, sRight); i.BeginFrame(); }, null, null },
        { "the right arrow", i => i.SetKey(Key.Right, true), null, true },
        { "the left arrow wins over the right", i => { i.SetKey(Key.Right, true); i.SetKey(Key.Left, true); }, null, false },
        { "a held arrow", i => { i.SetKey(Key.Left, true); i.BeginFrame(); }, null, null },
        { "a click and an arrow in one frame answer twice", i => { Click(i, sLeft); i.SetKey(Key.Right, true); }, false, true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void AFrameAnswersByTouchOrElseByMouseAndArrowKey(string frame, Action<InputState> give, bool? pointer, bool? key)
    {
        // Every row starts from a fresh state, so a press left by another row cannot turn a new
        // press into a held one.
        var input = new InputState();
        give(input);

        var answers = Game3Controller.ReadAnswers(input, 1080, 1920);

        // Compares both answers at once by value and puts the row's name in the failure message,
        // since a delegate says little in a test report.
        Assert.True(answers == new Game3Controller.FrameAnswers(pointer, key), $"{frame}: {answers}");
    }

    private static void Click(InputState input, Vector2 position)
    {
        // The pointer is placed before the button goes down, so the press is read at the given
        // position.
        input.WarpMouse(position);
        input.SetMouseButton(MouseButton.Primary, true);
    }
}
