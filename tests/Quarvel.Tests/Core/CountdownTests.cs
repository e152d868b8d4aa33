using System.Globalization;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.Core;

public class CountdownTests
{
    [Fact]
    public void OneLongUpdateFinishesAtExactlyZero()
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(31);

        Assert.Equal(0f, timer.TimeLeft);
        Assert.True(timer.Finished);
        Assert.False(timer.Active);
        Assert.Equal(30f, timer.Elapsed);
    }

    [Fact]
    public void FinishesInTheFrameTheTimeRunsOut()
    {
        var timer = new Countdown(false, 1);
        timer.Start();
        timer.Update(0.5f);
        Assert.False(timer.Finished);
        Assert.Equal(0.5f, timer.TimeLeft);

        timer.Update(0.5f);
        Assert.True(timer.Finished);
        Assert.False(timer.Active);
        Assert.Equal(0f, timer.TimeLeft);
    }

    public static TheoryData<string, Action<Countdown>> InactiveTimers => new()
    {
        { "new", _ => { } },
        { "paused", t => { t.Start(); t.Update(4); t.Pause(); } },
        { "stopped", t => { t.Start(); t.Update(4); t.Stop(); } },
        { "finished", t => { t.Start(); t.Update(30); } },
        { "reset", t => { t.Start(); t.Update(4); t.Reset(); } },
    };

    [Theory]
    [MemberData(nameof(InactiveTimers))]
    public void UpdateOfAnInactiveTimerChangesNothing(string state, Action<Countdown> setUp)
    {
        var timer = new Countdown(false, 30);
        setUp(timer);
        var before = (timer.Active, timer.Finished, timer.TimeLeft);

        timer.Update(5);

        Assert.False(before.Active, state);
        Assert.Equal(before, (timer.Active, timer.Finished, timer.TimeLeft));
    }

    [Fact]
    public void PausedTimerResumesWhereItStopped()
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(10);
        timer.Pause();
        timer.Update(10);
        timer.Resume();
        timer.Update(5);

        Assert.Equal(15f, timer.TimeLeft);
        Assert.Equal(15f, timer.Elapsed);
        Assert.True(timer.Active);
    }

    [Fact]
    public void ResetAfterFinishingRestoresTheFullTimeWithoutStarting()
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(31);
        timer.Reset();

        Assert.Equal(30f, timer.TimeLeft);
        Assert.False(timer.Finished);
        Assert.False(timer.Active);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("stop")]
    public void PausingOrStoppingAFinishedTimerKeepsItFinished(string how)
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(31);
        if (how == "pause") timer.Pause();
        else timer.Stop();

        Assert.True(timer.Finished);
        Assert.False(timer.Active);
    }

    [Fact]
    public void ResumingAFinishedTimerFinishesItAgainAtTheNextUpdate()
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(31);
        timer.Resume();
        Assert.True(timer.Active);
        Assert.Equal(0f, timer.TimeLeft);

        timer.Update(0);
        Assert.False(timer.Active);
        Assert.True(timer.Finished);
    }

    [Fact]
    public void StartUsesTheCurrentInitTimeAndClearsFinished()
    {
        var timer = new Countdown(false, 30);
        timer.Start();
        timer.Update(31);
        timer.InitTime = 45;
        timer.Start();

        Assert.Equal(45f, timer.TimeLeft);
        Assert.False(timer.Finished);
        Assert.True(timer.Active);
    }

    [Fact]
    public void ATimerConstructedActiveHasNoTimeLeftUntilStarted()
    {
        var timer = new Countdown(true, 30);
        Assert.Equal(0f, timer.TimeLeft);
        Assert.Equal(30f, timer.Elapsed);

        timer.Update(0.1f);
        Assert.True(timer.Finished);
    }

    public static TheoryData<Action<Countdown>, string> Texts => new()
    {
        { _ => { }, "[Countdown: active=False, initTime=30, timeLeft=0]" },
        { t => { t.Start(); t.Update(17.5f); }, "[Countdown: active=True, initTime=30, timeLeft=12.5]" },
        { t => { t.InitTime = 2.25f; t.Start(); t.Update(31); }, "[Countdown: active=False, initTime=2.25, timeLeft=0]" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextUsesInvariantNumbersWhateverTheCulture(Action<Countdown> setUp, string expected)
    {
        var timer = new Countdown(false, 30);
        setUp(timer);
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal(expected, timer.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(65.9f, "1:05")]
    [InlineData(600f, "10:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(9.5f, "0:09")]
    [InlineData(0f, "0:00")]
    [InlineData(60f, "1:00")]
    [InlineData(6000f, "100:00")]
    public void ProcessTimeWritesMinutesAndTwoDigitSeconds(float time, string expected) =>
        Assert.Equal(expected, TimeUtil.ProcessTime(time));
}

public class CountdownTextAnimationTests
{
    // Frame times that add up exactly to the whole seconds.
    private const float HALF = 0.5f;
    private const float QUARTER = 0.25f;

    private SceneFixture mFixture = null!;
    private SceneObject mElement = null!;
    private Text mText = null!;
    private CountdownTextAnimation mAnimation = null!;
    private int mCalls;

    private void Build(float frameTime)
    {
        mFixture = new SceneFixture(frameTime);
        mElement = mFixture.Create("CountdownText");
        mText = mElement.AddComponent<Text>();
        mAnimation = mElement.AddComponent<CountdownTextAnimation>();
        // Idle as the HUD holds it: hidden and switched off.
        mElement.SetActive(false);
        mAnimation.Enabled = false;
        mFixture.Start();
    }

    private void Count() => mCalls++;

    [Fact]
    public void ThreeTwoOneWithHalfSecondFrames()
    {
        Build(HALF);
        mAnimation.StartCountdown(3, Count);
        Assert.Equal("3", mText.Content);
        Assert.True(mElement.ActiveSelf);

        (string, int)[] shown = [("3", 150), ("2", 0), ("2", 150), ("1", 0), ("1", 150)];
        for (int frame = 1; frame <= shown.Length; frame++)
        {
            mFixture.Step();
            Assert.Equal((frame, shown[frame - 1].Item1, shown[frame - 1].Item2, true, 0), (frame, mText.Content, mText.FontSize, mElement.ActiveSelf, mCalls));
        }

        mFixture.Step();
        Assert.False(mElement.ActiveSelf);
        Assert.False(mAnimation.Enabled);
        Assert.Equal(0, mText.FontSize);
        Assert.Equal(1, mCalls);

        mFixture.Step(4);
        Assert.Equal(1, mCalls);
    }

    [Fact]
    public void CallbackRunsAfterTheElementHidesAndBeforeTheComponentSwitchesOff()
    {
        Build(QUARTER);
        (bool Active, bool Enabled)? seen = null;
        mAnimation.StartCountdown(1, () => seen = (mElement.ActiveSelf, mAnimation.Enabled));
        mFixture.Step(3);
        Assert.Null(seen);

        mFixture.Step();
        Assert.Equal((false, true), seen);
        Assert.False(mAnimation.Enabled);
    }

    [Fact]
    public void ZeroSecondsCallsBackInTheFirstFrame()
    {
        Build(QUARTER);
        mAnimation.StartCountdown(0, Count);
        mFixture.Step();

        Assert.Equal(1, mCalls);
        Assert.False(mElement.ActiveSelf);
    }

    [Fact]
    public void NoCallbackStillEndsTheCountdown()
    {
        Build(QUARTER);
        mAnimation.StartCountdown(3, null);
        mFixture.Step(12);

        Assert.False(mElement.ActiveSelf);
        Assert.False(mAnimation.Enabled);
    }

    [Fact]
    public void RestartWhileCountingReplacesTheCallbackAndStartsOver()
    {
        Build(QUARTER);
        int first = 0;
        mAnimation.StartCountdown(3, () => first++);
        mFixture.Step(6);

        mAnimation.StartCountdown(2, Count);
        Assert.Equal("2", mText.Content);
        mFixture.Step(7); // past the first countdown's end
        Assert.True(mElement.ActiveSelf);
        Assert.Equal("1", mText.Content);

        mFixture.Step();
        Assert.Equal((0, 1), (first, mCalls));
        Assert.False(mElement.ActiveSelf);
    }

    [Fact]
    public void ASecondCountdownAfterTheFirstStartsFromZero()
    {
        Build(QUARTER);
        mAnimation.StartCountdown(1, Count);
        mFixture.Step(4);
        mAnimation.StartCountdown(1, Count);
        mFixture.Step(2);
        Assert.True(mElement.ActiveSelf);
        Assert.Equal(("1", 150), (mText.Content, mText.FontSize));

        mFixture.Step(2);
        Assert.Equal(2, mCalls);
        Assert.False(mElement.ActiveSelf);
    }
}
