using System.Diagnostics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;

namespace Quarvel.Bench;

/// <summary>
/// Drives a scene through the headless frame loop (frame plus display list) with a fixed step and
/// reports the CPU time of a frame and the bytes it allocates, after a warm-up.
/// </summary>
public static class FrameBenchmark
{
    public const float Step = 1f / 60f;

    public readonly record struct Result(string Name, double MedianMs, double P99Ms, double BytesPerFrame);

    /// <summary>Measures <paramref name="frames"/> frames after a warm-up; <paramref name="player"/> (if any) writes each frame's input.</summary>
    public static Result Run(string name, Scene scene, int warmupFrames = 600, int frames = 3000, Action<InputState>? player = null)
    {
        var list = new DrawList();
        for (int i = 0; i < warmupFrames; i++) Frame(scene, list, player);

        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(scene, list, player);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Array.Sort(times);
        return new Result(name, times[frames / 2], times[(int)(frames * 0.99)], allocated / (double)frames);
    }

    private static void Frame(Scene scene, DrawList list, Action<InputState>? player)
    {
        scene.Input.BeginFrame();
        player?.Invoke(scene.Input);
        scene.Frame(Step);
        scene.Draw(list);
    }
}
