using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.Core;

public sealed class HookOrderTests
{
    [Fact]
    public void A_frame_runs_first_frame_hooks_pointer_events_per_frame_hooks_tasks_after_frame_hooks_then_removal()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var canvas = scene.Add<Canvas>("Canvas");
        var area = scene.Add<RectTransform>("Button", canvas.SceneObject);
        area.Stretch();
        area.SceneObject.AddComponent<Image>();
        area.SceneObject.AddComponent<Button>().Click += () => scene.Log.Info("click");
        var probe = scene.Add<Recorder>("R");
        var doomed = scene.CreateObject("Doomed", probe.SceneObject);
        probe.DuringAfterFrame = () => probe.Note(probe.SceneObject.Children.Contains(doomed) ? "doomed-still-there" : "doomed-gone");
        scene.Start();
        probe.StartTask(EveryFrame(probe));
        journal.Take();

        doomed.Destroy();
        scene.Input.BeginFrame();
        scene.Input.MoveMouse(new Vector2(100, 100));
        scene.Input.SetMouseButton(MouseButton.Primary, true);
        scene.Input.SetMouseButton(MouseButton.Primary, false);
        scene.Frame(0.1f);

        Assert.Equal("R:first click R:frame R:task R:after R:doomed-still-there", journal.Take());
        Assert.Empty(probe.SceneObject.Children);

        static IEnumerator<Wait> EveryFrame(Recorder r)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                r.Note("task");
            }
        }
    }

    /// <summary>Notes each pump with the game time it sees.</summary>
    private sealed class NotingService(Scene scene, string name) : IFrameService
    {
        public void Pump(GameTime time) => scene.Log.Info(FormattableString.Invariant($"{name}@{time.SinceStartup:0.0}"));
    }

    [Fact]
    public void Frame_services_are_pumped_in_their_order_right_after_the_time_step_and_end_of_frame_ones_after_the_after_frame_hooks()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        scene.Add<Recorder>("R");
        scene.FrameServices.Add(new NotingService(scene, "web"));
        scene.FrameServices.Add(new NotingService(scene, "mail"));
        scene.EndOfFrameServices.Add(new NotingService(scene, "ads"));
        scene.EndOfFrameServices.Add(new NotingService(scene, "news"));
        scene.Start();
        journal.Take();

        scene.Frame(0.1f);
        scene.Frame(0.1f);

        Assert.Equal("web@0.1 mail@0.1 R:first R:frame R:after ads@0.1 news@0.1 web@0.2 mail@0.2 R:frame R:after ads@0.2 news@0.2", journal.Take());
    }

    [Fact]
    public void Creation_of_the_whole_scene_inactive_parts_included_runs_before_any_activation_and_first_frame()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        scene.Add<Recorder>("A");
        var hidden = scene.Add<Recorder>("B").SceneObject;
        scene.Add<Recorder>("C", hidden);
        hidden.SetActive(false);
        scene.Add<Recorder>("D").Enabled = false;

        scene.Start();
        Assert.Equal("A:create B:create C:create D:create A:activate", journal.Take());

        scene.Step();
        Assert.Equal("A:first A:frame A:after", journal.Take());

        hidden.SetActive(true);
        Assert.Equal("B:activate C:activate", journal.Take());
        scene.Step();
        Assert.Equal("B:first C:first A:frame B:frame C:frame A:after B:after C:after", journal.Take());
    }

    [Theory]
    [InlineData("off on", "deactivate activate")]
    [InlineData("off off on on", "deactivate activate")]
    [InlineData("hide show", "deactivate activate")]
    [InlineData("hide hide show show", "deactivate activate")]
    [InlineData("off hide on show", "deactivate activate")]
    [InlineData("hide off show on", "deactivate activate")]
    [InlineData("hideParent showParent", "deactivate activate")]
    [InlineData("hideParent hide showParent show", "deactivate activate")]
    [InlineData("hide hideParent show showParent", "deactivate activate")]
    [InlineData("hideParent off showParent on", "deactivate activate")]
    [InlineData("moveUnderHidden moveBack", "deactivate activate")]
    [InlineData("destroy", "deactivate")]
    [InlineData("off destroy", "deactivate")]
    [InlineData("hideParent destroy showParent", "deactivate")]
    public void Activation_and_deactivation_follow_the_object_its_parents_and_the_switch_once_each(string steps, string expected)
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var parent = scene.CreateObject("Parent");
        var hiddenParent = scene.CreateObject("Hidden");
        hiddenParent.SetActive(false);
        var r = scene.Add<Recorder>("R", parent);
        scene.Start();
        scene.Step();
        journal.Take();

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "off": r.Enabled = false; break;
                case "on": r.Enabled = true; break;
                case "hide": r.SceneObject.SetActive(false); break;
                case "show": r.SceneObject.SetActive(true); break;
                case "hideParent": parent.SetActive(false); break;
                case "showParent": parent.SetActive(true); break;
                case "moveUnderHidden": r.SceneObject.SetParent(hiddenParent); break;
                case "moveBack": r.SceneObject.SetParent(parent); break;
                case "destroy": r.SceneObject.Destroy(); break;
            }
        }

        Assert.Equal(string.Join(" ", expected.Split(' ').Select(h => "R:" + h)), journal.Take());
    }

    [Fact]
    public void Per_frame_hooks_run_in_hierarchy_order_and_the_first_frame_hook_only_once()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var r1 = scene.Add<Recorder>("R1").SceneObject;
        var x = scene.Add<Recorder>("X", r1).SceneObject;
        scene.Add<Recorder>("X1", x);
        var y = scene.Add<Recorder>("Y", r1).SceneObject;
        var r2 = scene.Add<Recorder>("R2").SceneObject;
        scene.Start();
        journal.Take();

        scene.Step();
        Assert.Equal(
            "R1:first X:first X1:first Y:first R2:first R1:frame X:frame X1:frame Y:frame R2:frame R1:after X:after X1:after Y:after R2:after",
            journal.Take());

        x.SetActive(false);
        x.SetActive(true);
        y.SetParent(r2);
        journal.Take();
        scene.Step();
        Assert.Equal(
            "R1:frame X:frame X1:frame R2:frame Y:frame R1:after X:after X1:after R2:after Y:after",
            journal.Take());
    }

    [Fact]
    public void A_component_added_activated_or_switched_on_during_a_frame_gets_its_first_frame_in_the_next()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var driver = scene.Add<Recorder>("Driver");
        var hidden = scene.Add<Recorder>("Hidden").SceneObject;
        hidden.SetActive(false);
        var off = scene.Add<Recorder>("Off");
        off.Enabled = false;
        scene.Start();
        scene.Step();
        journal.Take();

        driver.DuringFrame = () =>
        {
            driver.DuringFrame = null;
            scene.Add<Recorder>("New");
            hidden.SetActive(true);
            off.Enabled = true;
        };
        scene.Step();
        Assert.Equal("Driver:frame New:create New:activate Hidden:activate Off:activate Driver:after", journal.Take());

        scene.Step();
        Assert.Equal(
            "Hidden:first Off:first New:first Driver:frame Hidden:frame Off:frame New:frame Driver:after Hidden:after Off:after New:after",
            journal.Take());
    }

    private sealed class Completer : Component
    {
        protected override void OnActivate()
        {
            if (GetComponent<Recorder>() is null) SceneObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_component_added_by_an_activation_hook_is_created_and_activated_at_once()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var obj = scene.CreateObject("X");
        obj.SetActive(false);
        obj.AddComponent<Completer>();
        scene.Start();

        obj.SetActive(true);

        Assert.Equal("X:create X:activate", journal.Take());
        Assert.Empty(journal.Exceptions);
    }

    [Fact]
    public void A_component_switched_off_gets_no_per_frame_or_after_frame_hooks()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var r = scene.Add<Recorder>("R");
        scene.Add<Recorder>("S");
        scene.Step();
        journal.Take();

        r.Enabled = false;
        scene.Step();

        Assert.Equal("R:deactivate S:frame S:after", journal.Take());
    }

    [Theory]
    [InlineData("create", 1)]
    [InlineData("activate", 2)]
    [InlineData("deactivate", 1)]
    [InlineData("first", 1)]
    [InlineData("frame", 3)]
    [InlineData("after", 3)]
    public void An_exception_in_a_hook_is_logged_with_its_stack_and_the_frame_goes_on(string hook, int times)
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var thrower = scene.Add<Recorder>("T");
        thrower.ThrowIn = hook;
        scene.Add<Recorder>("W");
        scene.Start();
        scene.Step(2);
        thrower.SceneObject.SetActive(false);
        thrower.SceneObject.SetActive(true);
        scene.Step();

        var notes = journal.Take().Split(' ');
        Assert.Equal(times, journal.Exceptions.Count);
        Assert.All(journal.Exceptions, e =>
        {
            Assert.Contains($"{hook} failed", e.Message);
            Assert.Contains(nameof(Recorder), e.StackTrace);
        });
        Assert.Equal(3, notes.Count(n => n == "W:frame"));
        Assert.Equal(3, notes.Count(n => n == "W:after"));
        Assert.Equal(3, notes.Count(n => n == "T:after")); // the thrower's other hooks still run
    }

    [Fact]
    public void Pause_and_resume_reach_the_components_that_are_active_and_on()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        scene.Add<Recorder>("A");
        scene.Add<Recorder>("B").Enabled = false;
        scene.Add<Recorder>("C").SceneObject.SetActive(false);
        scene.Step();
        journal.Take();

        var store = (MemoryPreferenceStore)scene.Services.Prefs;
        scene.Pause(true);
        Assert.Equal(1, store.FlushCount); // the program may not come back from a pause
        scene.Pause(false);

        Assert.Equal("A:pause A:resume", journal.Take());
        Assert.Equal(1, store.FlushCount);
    }
}
