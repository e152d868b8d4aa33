/*
 * Checks the two sources that make a run repeatable: the game clock and the seeded random numbers.
 * The clock is driven through scene.Frame, which is handed the real time passed, and is read back
 * from scene.Time; with a fixed step the real time has no effect. The random tests use fixed
 * seeds, so a draw that passes once passes on each run.
 */
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Tests.Core;

public sealed class TimeAndRandomTests
{
    // ---- Game time ----

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.3333f, 0.3333f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(10f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    public void Without_a_fixed_step_frame_time_is_the_real_time_capped_at_a_third_of_a_second(float real, float expected)
    {
        // Built without TestScene, which would set a fixed step. Real time is held between 0 and
        // 1/3: a long stall of 10 seconds counts as a third of one, and a negative time as 0.
        var scene = new Scene(PlatformServices.Headless(), new GameTime());

        scene.Frame(real);

        Assert.Equal(expected, scene.Time.DeltaTime, 1e-6f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    [InlineData(1f / 3f)]
    [InlineData(0.5f)]
    public void A_fixed_step_is_used_exactly_whatever_the_real_time(float step)
    {
        // The 0.5 case is above the cap of a third of a second, which does not apply to a fixed
        // step.
        var scene = TestScene.Create(step);

        scene.Frame(0.001f);
        Assert.Equal(step, scene.Time.DeltaTime);
        scene.Frame(5f);
        Assert.Equal(step, scene.Time.DeltaTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    public void A_fixed_step_must_be_positive(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameTime(fixedStep: step));

    [Fact]
    public void Time_since_start_up_sums_the_frame_times_and_frames_are_counted_from_one()
    {
        var scene = new Scene(PlatformServices.Headless(), new GameTime());
        float[] frames = { 0.1f, 0.25f, 2f, 0.05f };

        double sum = 0;
        foreach (var f in frames)
        {
            scene.Frame(f);
            sum += scene.Time.DeltaTime;
        }

        Assert.Equal(0.1 + 0.25 + 1.0 / 3 + 0.05, scene.Time.SinceStartup, 1e-6);
        // Equal without a tolerance, because the test adds the same frame times in the same order
        // and also in double. The 2-second frame enters as 1/3.
        Assert.Equal(sum, scene.Time.SinceStartup);
        Assert.Equal(4, scene.Time.FrameCount);
    }

    [Fact]
    public void A_fixed_step_adds_up_without_drift_over_a_long_run()
    {
        var scene = TestScene.Create(0.1f);

        scene.Step(36_000); // an hour at ten frames a second

        // The float 0.1 is about 1.5e-9 too large, which over 36,000 frames comes to some 0.00005
        // seconds. A total kept in float would instead round at each addition, in steps of about
        // 0.0002 near 3600.
        Assert.Equal(3600.0, scene.Time.SinceStartup, 1e-2);
    }

    // Real frame times in whole refresh periods: a frame over 1.5 periods after the last one came late.
    [Theory]
    [InlineData(60.0, new[] { 1 / 60f, 0.02f, 0.0249f, 0.0251f, 0.05f, 0f, 2f }, new[] { 1, 1, 1, 2, 3, 1, 20 })]
    [InlineData(144.0, new[] { 1 / 144f, 0.0104f, 0.0105f, 1 / 60f }, new[] { 1, 1, 2, 2 })]
    public void Real_frame_times_count_the_display_frames_they_span(double refreshRate, float[] frameTimes, int[] expectedTicks)
    {
        // At 60 Hz, 0.0249 s is 1.494 periods and counts 1, while 0.0251 s is 1.506 and counts 2.
        // A frame of no length still counts 1, and the 2-second frame is capped at 1/3 s first,
        // which gives 20.
        var scene = new Scene(PlatformServices.Headless(), new GameTime(refreshRate: refreshRate));

        var ticks = new List<int>();
        foreach (var f in frameTimes)
        {
            scene.Frame(f);
            ticks.Add(scene.Time.DeltaTicks);
        }

        Assert.Equal(expectedTicks, ticks);
        Assert.Equal(expectedTicks.Sum(), scene.Time.Ticks);
        Assert.Equal(refreshRate, scene.Time.FrameRate);
    }

    [Theory]
    [InlineData(0.1f, 144.0, 10.0)]
    [InlineData(null, 144.0, 144.0)]
    [InlineData(null, 0.0, GameTime.DefaultFrameRate)]
    [InlineData(null, null, GameTime.DefaultFrameRate)]
    public void The_frame_rate_is_the_fixed_steps_else_the_displays_refresh(float? step, double? refreshRate, double expected)
    {
        var time = new GameTime(step, refreshRate: refreshRate);
        // The tolerance is tighter than the error of the float step: 1 divided by 0.1f in double
        // is about 9.99999985, which would fail. A refresh rate of 0 is treated like a missing
        // one.
        Assert.Equal(expected, time.FrameRate, 1e-9);
    }

    [Fact]
    public void A_fixed_step_is_one_display_frame_a_frame()
    {
        var scene = TestScene.Create(1f / 144);
        // Step passes 0.1 s of real time a frame, which would span about 14 periods at 144 Hz, yet
        // each frame counts one tick.
        scene.Step(1000);
        Assert.Equal((1, 1000L, 144.0), (scene.Time.DeltaTicks, scene.Time.Ticks, 1 / scene.Time.TickTime));
    }

    // ---- Random numbers ----

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 7)]
    [InlineData(-5, 5)]
    public void An_integer_range_covers_the_lower_end_up_to_but_not_including_the_upper(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();

        for (int i = 0; i < 20_000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // The range check alone would pass if some value never came up; counting the distinct
        // draws shows that all of them do, both ends of the allowed range included.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// A reversed range such as 4 to 2 is treated as empty and does not throw.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 3f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0f, 6.2831855f)]
    public void A_real_range_stays_within_both_ends_and_spreads_over_the_whole_span(float min, float max)
    {
        var random = new GameRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;

        for (int i = 0; i < 50_000; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        float span = max - min;
        // With 50,000 draws the lowest and highest should come far closer to the ends than a
        // thousandth of the span, so a generator that leaves out part of the range fails.
        Assert.True(lo - min < span * 1e-3f, $"lowest draw {lo}");
        Assert.True(max - hi < span * 1e-3f, $"highest draw {hi}");
    }

    [Fact]
    public void A_real_range_of_one_value_gives_that_value() => Assert.Equal(2.5f, new GameRandom(3).Range(2.5f, 2.5f));

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draw(a);

        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(43)));

        static List<float> Draw(GameRandom r)
        {
            var values = new List<float>();
            // Alternates between the integer and the real overload, so the sequence has to repeat
            // when the two are mixed. Integers below 1000 fit a float exactly.
            for (int i = 0; i < 20; i++) values.Add(i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f));
            return values;
        }
    }
}
