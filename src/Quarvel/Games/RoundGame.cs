using Quarvel.Engine.Core;

namespace Quarvel.Games;

/// <summary>
/// The games of rounds (Games 1 and 2): ten rounds, each dealt, counted down on the HUD, shown for
/// the level's show time with the input closed, then hidden while the player answers, and revealed
/// for 2 s before the next round. The level starts from the stored one and climbs the
/// <see cref="LevelLadder"/>. The leave question holds a round that is being counted down, shown or
/// revealed: nothing stays on screen behind it, and staying counts the round down again (or, after
/// a reveal, moves on). A game fills in its deal, what it shows and hides, and how it judges a tap.
/// </summary>
public abstract class RoundGame : MiniGame
{
    public const int ROUNDS = 10;

    /// <summary>Seconds a round's solution shows after its answer, with the answer's marks.</summary>
    protected const float REVEAL_TIME = 2f;

    /// <summary>Where a round stands.</summary>
    protected enum RoundPhase
    {
        None,

        /// <summary>The countdown and the show of the round's stimulus.</summary>
        Presenting,
        Answering,
        Revealing,
    }

    private Action mOnCountdownEnd = null!;
    private DelayedCall mShowEnd = null!;
    private DelayedCall mRevealEnd = null!;
    private LevelLadder mLadder;

    /// <summary>The rounds played so far: the current round is the next one.</summary>
    private int mRound;

    /// <summary>The leave question opened while the round was shown or revealed: the round waits for the player to stay.</summary>
    private bool mHeld;

    protected RoundPhase Phase { get; private set; }

    /// <summary>The level the game plays at now.</summary>
    protected int CurrentLevel { get; set; }

    /// <summary>A game of rounds always keeps its level between games.</summary>
    public abstract override StoredLevel StoredLevel { get; }

    public sealed override int LevelReached => CurrentLevel;

    /// <summary>Seconds the stimulus is shown at the current level.</summary>
    protected abstract float ShowTime { get; }

    /// <summary>Whether the game's objects leave the screen for the countdown and come back with the stimulus.</summary>
    protected virtual bool HidesForCountdown => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        mOnCountdownEnd = OnCountdownEnd;
        mShowEnd = new DelayedCall(this, EndShow);
        mRevealEnd = new DelayedCall(this, EndReveal);
        Enabled = false;
    }

    /// <summary>The game's own set-up for a new game, before its level is loaded and its first round dealt.</summary>
    protected abstract void SetUpGame();

    /// <summary>Deals the round about to be counted down; <paramref name="first"/> for the first of a game.</summary>
    protected abstract void DealRound(bool first);

    /// <summary>Deals at once for a level changed from outside the rounds, with the game's objects on screen.</summary>
    protected abstract void DealNewLevel();

    protected abstract void ShowStimulus();

    protected abstract void HideStimulus();

    protected sealed override void Play()
    {
        Enabled = true;
        SetUpGame();
        CurrentLevel = StoredLevel.Load();
        mLadder.Reset();
        ResetScore();
        mRound = 0;
        NextRound(first: true);
    }

    public override void Clear()
    {
        Phase = RoundPhase.None;
        mHeld = false;
        base.Clear();
    }

    /// <summary>Raises the level by one and deals at once; the level is not stored.</summary>
    public void PlusLevel() => ChangeLevel(1);

    /// <summary>Lowers the level by one, never below 1, and deals at once; the level is not stored.</summary>
    public void MinusLevel() => ChangeLevel(CurrentLevel > 1 ? -1 : 0);

    /// <summary>Counts the round's answer for the history and moves the level: a hit climbs the ladder, anything else falls.</summary>
    protected void CountRound(bool hit)
    {
        CountAnswer(hit);
        CurrentLevel = hit ? mLadder.Hit(CurrentLevel) : mLadder.Miss(CurrentLevel);
    }

    /// <summary>Reveals the round's solution for 2 s with the input closed, then moves on.</summary>
    protected void Reveal()
    {
        Phase = RoundPhase.Revealing;
        Host.CloseInput();
        ShowStimulus();
        mRevealEnd.Start(REVEAL_TIME);
    }

    /// <summary>
    /// The leave question opened over the game. Nothing may be shown behind it: a round being
    /// counted down, shown or revealed stops with its stimulus hidden and its marks gone.
    /// </summary>
    public override void HoldForQuestion()
    {
        if (Phase is not (RoundPhase.Presenting or RoundPhase.Revealing)) return;
        StopAllTasks();
        Host.StopCountdown();
        Marks.Clear();
        HideStimulus();
        mHeld = true;
    }

    /// <summary>The player stays: a held round counts down and shows again, or a held reveal moves on to the next round, with the score and the round count as they were.</summary>
    public override void ResumeAfterQuestion()
    {
        if (!mHeld) return;
        mHeld = false;
        if (Phase == RoundPhase.Revealing) EndReveal();
        else PresentRound();
    }

    /// <summary>Ends the game after the last round, or shows the next round's number, deals it and counts it down.</summary>
    private void NextRound(bool first)
    {
        HideStimulus();
        if (mRound >= ROUNDS)
        {
            ReportFinished(CurrentLevel);
            return;
        }
        Host.ShowRound(mRound + 1, ROUNDS);
        DealRound(first);
        PresentRound();
    }

    private void PresentRound()
    {
        Phase = RoundPhase.Presenting;
        if (HidesForCountdown) SceneObject.SetActive(false);
        StartCountdown(mOnCountdownEnd);
    }

    private void OnCountdownEnd()
    {
        if (HidesForCountdown) SceneObject.SetActive(true);
        Show();
    }

    /// <summary>Shows the stimulus for the show time with the input closed.</summary>
    private void Show()
    {
        ShowStimulus();
        StimulusShown(mRound + 1);
        mShowEnd.Start(ShowTime);
    }

    private void EndShow()
    {
        HideStimulus();
        StimulusHidden();
        Phase = RoundPhase.Answering;
        Host.OpenInput();
    }

    private void EndReveal()
    {
        Marks.Clear();
        mRound++;
        NextRound(first: false);
    }

    /// <summary>A new level from outside the rounds starts the rounds over and shows the new deal at once, without a countdown.</summary>
    private void ChangeLevel(int step)
    {
        StopAllTasks();
        CurrentLevel += step;
        mRound = 0;
        DealNewLevel();
        Phase = RoundPhase.Presenting;
        Show();
    }
}
