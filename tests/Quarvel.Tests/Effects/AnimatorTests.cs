using System.Numerics;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Effects;

public class MoveToPositionTests
{
    // 1/64 s adds up exactly, so the 0.15 s slide takes ten frames and 2 s is frame 128.
    private const float FRAME = 1f / 64f;
    private static readonly Vector2 sStart = new(10, 20);
    private static readonly Vector2 sTarget = new(310, -100);

    private readonly SceneFixture mFixture = new(FRAME);
    private readonly RectTransform mRect;
    private readonly Text mText;
    private readonly MoveToPosition mMove;

    public MoveToPositionTests()
    {
        var obj = mFixture.Create("InstructionText");
        mRect = obj.AddComponent<RectTransform>();
        mRect.AnchoredPosition = sStart;
        mText = obj.AddComponent<Text>();
        mText.FontSize = 40;
        mMove = obj.AddComponent<MoveToPosition>();
        mFixture.Start();
    }

    private static void AssertAt(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void IdleUntilMoved()
    {
        Assert.False(mMove.Enabled);
        mFixture.Step(3);
        Assert.Equal(sStart, mRect.AnchoredPosition);
    }

    [Fact]
    public void SlidesGrowingAndComesBackTwoSecondsAfterTheCall()
    {
        mMove.Move(sTarget, 70, 2);

        mFixture.Step();
        Assert.InRange(mText.FontSize, 1, 9);
        int previous = mText.FontSize;
        for (int frame = 2; frame <= 9; frame++)
        {
            mFixture.Step();
            Assert.InRange(mText.FontSize, previous, 70);
            previous = mText.FontSize;
        }
        Assert.NotEqual(sTarget, mRect.AnchoredPosition);

        mFixture.Step(); // 0.156 s
        AssertAt(sTarget, mRect.AnchoredPosition);
        Assert.Equal(70, mText.FontSize);
        Assert.True(mMove.Enabled);

        mFixture.Step(118); // frame 128: 2 s after the call
        AssertAt(sTarget, mRect.AnchoredPosition);
        Assert.Equal(70, mText.FontSize);

        mFixture.Step(); // the first frame of the return
        Assert.Equal(40, mText.FontSize);
        Assert.NotEqual(sTarget, mRect.AnchoredPosition);

        mFixture.Step(8);
        Assert.True(mMove.Enabled);
        mFixture.Step();
        AssertAt(sStart, mRect.AnchoredPosition);
        Assert.Equal(40, mText.FontSize);
        Assert.False(mMove.Enabled);
    }

    [Fact]
    public void MoveWithoutSizeKeepsTheFontAndStopsOnArrival()
    {
        mMove.Move(sTarget);
        mFixture.Step(9);
        Assert.True(mMove.Enabled);
        Assert.Equal(40, mText.FontSize);

        mFixture.Step();
        AssertAt(sTarget, mRect.AnchoredPosition);
        Assert.Equal(40, mText.FontSize);
        Assert.False(mMove.Enabled);
    }

    [Theory]
    [InlineData(70, 7)] // grows from a few points: 1/64 ÷ 0.15 × 70
    [InlineData(20, 20)] // shrinks to the target at once
    [InlineData(40, 40)]
    public void FontReachesTheTargetBySlideEnd(int target, int afterFirstFrame)
    {
        mMove.Move(sTarget, target, 0);
        mFixture.Step();
        Assert.Equal(afterFirstFrame, mText.FontSize);

        mFixture.Step(9);
        Assert.Equal(target, mText.FontSize);
        Assert.False(mMove.Enabled);
    }

    [Fact]
    public void MovingAgainDuringASlideRestartsFromWhereTheTextIs()
    {
        mMove.Move(sTarget);
        mFixture.Step(5);
        var midway = mRect.AnchoredPosition;
        var other = new Vector2(-200, 400);

        mMove.Move(other);
        mFixture.Step();
        AssertAt(Vector2.Lerp(midway, other, FRAME / 0.15f), mRect.AnchoredPosition);

        mFixture.Step(9);
        AssertAt(other, mRect.AnchoredPosition);
        Assert.False(mMove.Enabled);
    }
}

public class RotateTests
{
    [Theory]
    [InlineData(-650f, 1, -13f)]
    [InlineData(-650f, 3, -39f)]
    [InlineData(-650f, 14, 178f)] // −182 degrees, past the half turn
    [InlineData(90f, 5, 9f)]
    public void TurnsBySpeedTimesFrameTime(float speed, int frames, float expectedAngle)
    {
        var fixture = new SceneFixture(0.02f);
        var rotate = fixture.Add<Rotate>("Spinner");
        rotate.speed = speed;
        fixture.Start();

        fixture.Step(frames);

        Assert.Equal(expectedAngle, rotate.SceneObject.WorldAngle, 0.01f);
    }

    [Fact]
    public void TurnsAboutItsOwnZAxis()
    {
        var fixture = new SceneFixture(0.02f);
        var rotate = fixture.Add<Rotate>("Spinner");
        var obj = rotate.SceneObject;
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f);
        var ownAxis = Vector3.Transform(Vector3.UnitZ, obj.Rotation);
        fixture.Start();

        fixture.Step(5);

        Assert.True(Vector3.Distance(ownAxis, Vector3.Transform(Vector3.UnitZ, obj.Rotation)) < 1e-5f);
        Assert.NotEqual(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f), obj.Rotation);
    }
}

public class SwingingTests
{
    private const float FRAME = 1f / 100f;

    [Theory]
    [InlineData(3.5f, 0f, -100f, 0f, 100f)]
    [InlineData(3.5f, 30f, 20f, 30f, -20f)]
    [InlineData(7f, -10f, -45f, -10f, 45f)]
    public void SwingsFromAngleFromToTheNegatedAngleToAndBack(float speed, float angleFrom, float angleTo, float start, float far)
    {
        var fixture = new SceneFixture(FRAME);
        var swing = fixture.Add<Swinging>("Pendulum");
        (swing.speed, swing.angleFrom, swing.angleTo) = (speed, angleFrom, angleTo);
        fixture.Start();

        int period = (int)MathF.Round(2 * MathF.PI / speed / FRAME);
        var angles = new float[period + 1];
        for (int i = 1; i <= period; i++)
        {
            fixture.Step();
            angles[i] = swing.SceneObject.WorldAngle;
        }

        int farthest = 1;
        for (int i = 1; i <= period; i++)
            if (MathF.Abs(angles[i] - start) > MathF.Abs(angles[farthest] - start)) farthest = i;

        Assert.Equal(start, angles[1], 0.5f);
        Assert.Equal(far, angles[farthest], 0.05f);
        Assert.Equal(MathF.PI / speed, farthest * FRAME, FRAME);
        Assert.Equal(start, angles[period], 0.5f);
    }

    [Fact]
    public void SetsTheWorldRotationWhateverTheParent()
    {
        var fixture = new SceneFixture(FRAME);
        var parent = fixture.Create("Holder");
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var swing = fixture.Add<Swinging>("Pendulum", parent);
        fixture.Start();

        fixture.Step((int)MathF.Round(MathF.PI / swing.speed / FRAME));

        Assert.Equal(100f, swing.SceneObject.WorldAngle, 0.05f);
    }
}

public class UpDownAnimTests
{
    private const float FRAME = 0.05f;

    private static (SceneFixture, UpDownAnim) Build(Vector3 up, Vector3 down)
    {
        var fixture = new SceneFixture(FRAME);
        var anim = fixture.Add<UpDownAnim>("Bobber");
        (anim.up, anim.down) = (up, down);
        fixture.Start();
        return (fixture, anim);
    }

    [Fact]
    public void EachLegTakesOneOverSpeedStartingDownwards()
    {
        var (fixture, anim) = Build(new Vector3(0, 2, 0), new Vector3(0, -1, 0));

        // 0.4 s per leg is 8 frames: halfway after 4, at an end after 8.
        (int Frame, float Y)[] expected = [(4, 0.5f), (8, -1f), (12, 0.5f), (16, 2f), (20, 0.5f), (24, -1f)];
        int frame = 0;
        foreach (var (at, y) in expected)
        {
            fixture.Step(at - frame);
            frame = at;
            Assert.True(MathF.Abs(anim.SceneObject.LocalPosition.Y - y) < 1e-4f, $"frame {at}: expected y {y}, was {anim.SceneObject.LocalPosition.Y}");
        }
    }

    [Theory]
    [InlineData(3, -0.875f)] // odd flips: the next leg goes up from down
    [InlineData(4, -0.125f)] // even flips: the next leg goes down from up
    public void EqualEndsFlipTheDirectionEveryFrame(int equalFrames, float yAfterSplit)
    {
        var (fixture, anim) = Build(Vector3.Zero, Vector3.Zero);
        fixture.Step(equalFrames);
        Assert.Equal(Vector3.Zero, anim.SceneObject.LocalPosition);

        anim.down = new Vector3(0, -1, 0);
        fixture.Step();

        Assert.Equal(yAfterSplit, anim.SceneObject.LocalPosition.Y, 1e-4f);
    }
}

public class DeactivationTests
{
    private readonly SceneFixture mFixture = new(0.1f);
    private readonly Deactivation mDeactivation;

    public DeactivationTests()
    {
        mDeactivation = mFixture.Add<Deactivation>("Burst");
        mFixture.Start();
        mFixture.Step(3);
    }

    private SceneObject Burst => mDeactivation.SceneObject;

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 10)]
    public void SwitchesTheObjectOffAfterTheDelay(float delay, int frames)
    {
        mDeactivation.Deactivate(delay);
        Assert.True(Burst.ActiveSelf);

        mFixture.Step(frames - 1);
        Assert.True(Burst.ActiveSelf);
        mFixture.Step();
        Assert.False(Burst.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    public void CallsRunSideBySideAndTheFirstDueWins(float first, float second)
    {
        mDeactivation.Deactivate(first);
        mDeactivation.Deactivate(second);

        mFixture.Step(4);
        Assert.True(Burst.ActiveSelf);
        mFixture.Step();
        Assert.False(Burst.ActiveSelf);
    }

    [Fact]
    public void QuitEndsThePendingDeactivations()
    {
        mDeactivation.Deactivate(0.5f);
        mFixture.Scene.Quit();
        mFixture.Step(10);

        Assert.True(Burst.ActiveSelf);
    }
}
