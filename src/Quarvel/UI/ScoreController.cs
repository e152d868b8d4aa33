using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>
/// Counts the HUD's score up to the game's score it is given: every frame the shown score grows by a
/// twenty-fifth of the last award, and the frame that passes the target shows the target and
/// switches the count-up off. The component is on only while it counts.
/// </summary>
public sealed class ScoreController : Component
{
    /// <summary>An award is counted up in about this many frames.</summary>
    private const int COUNT_UP_FRAMES = 25;

    public static ScoreController Instance => GameContext.Current.Get<ScoreController>();

    private Text? mScoreText;
    private int mScoreValue;
    private int mNewScore;
    private int mPoints;

    /// <summary>
    /// The count-up step of an award. Awards below 25 points step by 1, so that they reach their
    /// target too instead of leaving the count-up standing still.
    /// </summary>
    private static int CountUpStep(int points) => Math.Max(1, points / COUNT_UP_FRAMES);

    /// <summary>The HUD's score line it counts up on; handed over by the scene's builder.</summary>
    public Text ScoreText { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        Handed.Require(ScoreText, this);
    }

    protected override void OnFirstFrame()
    {
        mScoreText = ScoreText;
        mScoreValue = 0;
        Enabled = false;
    }

    /// <summary>Counts up to the game's <paramref name="score"/> after an award of <paramref name="points"/>; its step replaces the step of a count-up under way.</summary>
    public void UpdateScore(int points, int score)
    {
        mNewScore = score;
        mPoints = CountUpStep(points);
        Enabled = true;
    }

    public void Clear()
    {
        mScoreValue = 0;
        mNewScore = 0;
        Enabled = false;
    }

    protected override void OnFrame()
    {
        int value = mScoreValue + mPoints;
        bool passed = value > mNewScore;
        if (passed) value = mNewScore;
        if (value != mScoreValue)
        {
            mScoreValue = value;
            if (mScoreText is not null) GameUI.ShowScore(mScoreText, value);
        }
        if (passed) Enabled = false;
    }
}
