/*
 * Pins down when a DelayedCall fires, using a scene that advances 0.1 s a frame. The callback
 * records the frame number it runs in, so expected lists such as [3, 8] are frame numbers, counted
 * from 0 at the scene's start. The tests cover restarting, stopping with the owner, an inactive
 * owner and allocation.
 */
using Quarvel.Engine.Core;

namespace Quarvel.Engine.Tests.Core;

public sealed class DelayedCallTests
{
    /// <summary>A component that does nothing of its own, so that frames cost nothing but the call.</summary>
    private sealed class Owner : Component;

    private static (Scene Scene, Owner Owner, List<int> Calls, DelayedCall Call) Started()
    {
        var scene = TestScene.Create(0.1f);
        var owner = scene.Add<Owner>("Owner");
        scene.Start();
        // Room for 200 entries keeps the list from growing, and so allocating, during the 101
        // calls of the allocation test.
        var calls = new List<int>(capacity: 200);
        var call = new DelayedCall(owner, () => calls.Add(scene.Time.FrameCount));
        return (scene, owner, calls, call);
    }

    [Fact]
    public void EachStartCallsOnceAfterItsWait()
    {
        var (scene, _, calls, call) = Started();
        call.Start(0.3f);
        scene.Step(5);
        // Started at frame 5, the 3 frames end at frame 8.
        call.Start(0.25f); // 2.5 frames: the nearest whole frame, halves up
        scene.Step(5);

        Assert.Equal([3, 8], calls);
        Assert.Equal(0, scene.TaskCount);
    }

    /// <summary>
    /// The first wait would have ended at frame 3; restarted at frame 2, the call comes once, at
    /// frame 5.
    /// </summary>
    [Fact]
    public void StartingItWhileItWaitsStartsTheWaitOver()
    {
        var (scene, _, calls, call) = Started();
        call.Start(0.3f);
        scene.Step(2);
        call.Start(0.3f);
        scene.Step(6);

        Assert.Equal([5], calls);
        Assert.Equal(0, scene.TaskCount);
    }

    [Fact]
    public void StartedAgainByItsOwnCallItCallsAgainAfterTheNewWait()
    {
        var scene = TestScene.Create(0.1f);
        var owner = scene.Add<Owner>("Owner");
        scene.Start();
        var calls = new List<int>();
        // Declared before it is assigned because the callback refers to the call itself.
        DelayedCall call = null!;
        call = new DelayedCall(owner, () =>
        {
            calls.Add(scene.Time.FrameCount);
            // The restart happens while the call is still running; the third call starts no
            // further one, which ends the chain at frame 6.
            if (calls.Count < 3) call.Start(0.2f);
        });
        call.Start(0.2f);
        scene.Step(10);

        Assert.Equal([2, 4, 6], calls);
    }

    [Fact]
    public void ItStopsWithItsOwnersTasksAndCanStartAgain()
    {
        var (scene, owner, calls, call) = Started();
        call.Start(0.2f);
        owner.StopAllTasks();
        scene.Step(4);
        Assert.Empty(calls);

        // Four frames have passed, so a wait of two ends at frame 6.
        call.Start(0.2f);
        scene.Step(4);
        Assert.Equal([6], calls);
    }

    /// <summary>
    /// The first start, which fires at frame 1, shows that the call works, so the silence
    /// afterwards comes from the inactive owner.
    /// </summary>
    [Fact]
    public void OnAnInactiveOwnerItDoesNotRun()
    {
        var (scene, owner, calls, call) = Started();
        call.Start(0.1f);
        scene.Step(2);
        owner.SceneObject.SetActive(false);

        call.Start(0.1f);
        scene.Step(3);

        Assert.Equal([1], calls);
    }

    [Fact]
    public void StartingItAgainAllocatesNothing()
    {
        var (scene, _, calls, call) = Started();
        // One full round before measuring keeps first-use allocations out of the count.
        call.Start(0.1f);
        scene.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            call.Start(0.1f);
            scene.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One warm-up call plus 100 in the loop: this proves that the measured rounds really
        // fired.
        Assert.Equal(101, calls.Count);
        Assert.Equal(0, allocated);
    }
}
