/*
 * Runs small test scenes frame by frame and compares the order in which component hooks are called
 * and timed sequences resume. Recorder hooks and Runner sequences append names to one list, which
 * a test hands in while adding the component, so the order of the list is the order of the calls.
 * Build makes the camera-and-runner scene for the two sequence tests; the other two make their
 * own. Events pile up until a test clears the list, so expected values depend on the frames run
 * since then.
 */
using System.Collections;

namespace Dotweave.Tests.Engine;

/// <summary>The frame order and the life of components and timed sequences.</summary>
[Collection(SceneCollection.Name)]
public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Filled in by the callback given to AddComponent, which has to run before Awake: Awake
        /// already appends here and would fail on null.
        /// </summary>
        public List<string> Events = null!;
        public string Tag = "";
        protected internal override void Awake() => Events.Add($"{Tag}Awake");
        protected internal override void OnEnable() => Events.Add($"{Tag}OnEnable");
        protected internal override void Start() => Events.Add($"{Tag}Start");
        protected internal override void Update() => Events.Add($"{Tag}Update");
        protected internal override void LateUpdate() => Events.Add($"{Tag}LateUpdate");
        protected internal override void OnDisable() => Events.Add($"{Tag}OnDisable");
        protected internal override void OnDestroy() => Events.Add($"{Tag}OnDestroy");
        protected internal override void OnPostRender() => Events.Add($"{Tag}PostRender");
    }

    private sealed class Runner : Component
    {
        /// <summary>
        /// Build replaces this list with the camera recorder's, so that sequence steps and camera
        /// hooks land in one order.
        /// </summary>
        public List<string> Events = new();

        /// <summary>
        /// Goes through four kinds of wait and logs after each, which shows when it was resumed.
        /// Started after frame 2, it reaches the first wait at once, passes the next-frame and
        /// end-of-frame waits in frame 3, gets past Nested in frame 4 and then waits out the half
        /// second.
        /// </summary>
        public IEnumerator Steps()
        {
            Events.Add("begin");
            yield return Wait.NextFrame;
            Events.Add($"next frame {Time.frameCount}");
            yield return Wait.EndOfFrame;
            // By the end of the frame the draw list of this frame exists.
            Events.Add($"end of frame {Time.frameCount} drew {Host.DrawList.Count > 0}");
            // A yielded enumerator starts in the same frame, and this sequence goes on once it has
            // finished.
            yield return Nested();
            Events.Add("after nested");
            yield return Wait.Seconds(0.5f);
            Events.Add($"after 0.5 s at frame {Time.frameCount}");
        }

        private IEnumerator Nested()
        {
            Events.Add("nested");
            yield return null;
        }

        /// <summary>
        /// The tick comes before the yield, so n frames after the start there are n + 1 ticks.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Events.Add("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// The runner is assigned inside the scene callback, so the TestHost constructor must run that
    /// callback before it returns. The caller has to dispose the host.
    /// </summary>
    private static (TestHost host, Runner runner, List<string> events) Build()
    {
        var events = new List<string>();
        Runner runner = null!;
        var host = new TestHost(scene =>
        {
            var cam = new SceneObject("Camera", scene);
            cam.AddComponent<Camera>();
            cam.AddComponent<Recorder>(r => { r.Events = events; r.Tag = "cam."; });
            runner = new SceneObject("Runner", scene).AddComponent<Runner>(r => r.Events = events);
        });
        return (host, runner, events);
    }

    [Fact]
    public void Sequences_run_to_the_first_wait_at_once_and_resume_in_frame_order()
    {
        var (host, runner, events) = Build();
        using var _ = host;
        // Gets the start-up events out of the way and makes the next frame number 3.
        host.Frames(2);
        events.Clear();

        var handle = runner.StartSequence(runner.Steps());
        Assert.Equal(new[] { "begin" }, events);
        Assert.True(handle.IsRunning);

        host.Frame(); // frame 3: next-frame wait resumes after Update, end-of-frame wait after the camera's post-render
        // The next-frame wait comes back after LateUpdate but before the camera has rendered.
        Assert.Equal(new[] { "begin", "cam.Update", "cam.LateUpdate", "next frame 3", "cam.PostRender", "end of frame 3 drew True", "nested" }, events);
        host.Frame();
        Assert.Contains("after nested", events);
        // 0.45 s stays short of the half second; the further 0.1 s passes it, and with that last
        // step the sequence is over.
        host.Seconds(0.45f);
        Assert.DoesNotContain(events, e => e.StartsWith("after 0.5 s"));
        host.Seconds(0.1f);
        Assert.Contains(events, e => e.StartsWith("after 0.5 s"));
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stopping_hiding_or_destroying_the_owner_ends_a_sequence_but_disabling_it_does_not()
    {
        var (host, runner, events) = Build();
        using var _ = host;
        host.Frame();
        // The list is not cleared in this test, so the counts are running totals.
        int Ticks() => events.Count(e => e == "tick");

        var h = runner.StartSequence(runner.Forever());
        host.Frames(3);
        Assert.Equal(4, Ticks());
        runner.StopSequence(h);
        host.Frames(3);
        Assert.Equal(4, Ticks());
        Assert.False(h.IsRunning);

        h = runner.StartSequence(runner.Forever());
        runner.enabled = false;
        host.Frames(2);
        Assert.True(h.IsRunning);
        // One tick at the second start and two more frames take the total from 4 to 7, although
        // the component is disabled.
        Assert.Equal(7, Ticks());

        runner.SceneObject.SetActive(false);
        Assert.False(h.IsRunning);
        // Shown and enabled again, so that the destroy is what ends the next sequence.
        runner.SceneObject.SetActive(true);
        runner.enabled = true;

        h = runner.StartSequence(runner.Forever());
        runner.SceneObject.Destroy();
        Assert.True(h.IsRunning); // the destroy is deferred to the end of the frame
        host.Frame();
        Assert.False(h.IsRunning);
        // Read after the destroying frame, so it does not matter whether a last tick fell in that
        // frame.
        int after = Ticks();
        host.Frames(2);
        Assert.Equal(after, Ticks());
    }

    [Fact]
    public void Components_wake_enable_start_and_stop_in_order_and_destroys_wait_for_the_end_of_the_frame()
    {
        var events = new List<string>();
        SceneObject parent = null!, child = null!;
        using var host = new TestHost(scene =>
        {
            parent = new SceneObject("Parent", scene);
            parent.AddComponent<Recorder>(r => { r.Events = events; r.Tag = "p."; });
            child = new SceneObject("Child", parent);
            child.SetActive(false);
            child.AddComponent<Recorder>(r => { r.Events = events; r.Tag = "c."; });
        });
        // An object created hidden does not wake until it is shown.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, events);
        host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, events);

        events.Clear();
        // No frame runs before the parent is hidden, so the child wakes here without starting yet.
        child.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, events);

        events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, events);
        // Hiding the parent leaves the child's own flag set, which is why showing the parent
        // brings the child back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        events.Clear();
        parent.SetActive(true);
        host.Frame();
        // The parent started in the first frame and does not start again; the child's Start was
        // still due.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, events);

        events.Clear();
        // The destroy takes effect at the end of the next frame, so both objects still get their
        // updates in it.
        parent.Destroy();
        Assert.Empty(events);
        Assert.False(parent.IsDestroyed);
        host.Frame();
        // Children go first, then the parent.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, events);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(host.Scene.FindObject("Parent"));
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so failed updates are included.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_reported_and_the_frame_goes_on_when_not_rethrowing()
    {
        var events = new List<string>();
        Thrower thrower = null!;
        using var host = new TestHost(scene =>
        {
            thrower = new SceneObject("Thrower", scene).AddComponent<Thrower>();
            new SceneObject("After", scene).AddComponent<Recorder>(r => { r.Events = events; r.Tag = "a."; });
        });
        var reported = new List<Exception>();
        host.Host.UnhandledException += reported.Add;
        // Rethrowing is still on, so the exception leaves the frame. This update is counted and
        // reported too, which makes the totals below 1 + 2 = 3.
        Assert.Throws<InvalidOperationException>(() => host.Frame());

        host.Host.RethrowExceptions = false;
        events.Clear();
        host.Frames(2);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(2, events.Count(e => e == "a.Update"));
        Assert.Equal(3, reported.Count);
        // The component type and its scene object are both called Thrower.
        Assert.True(host.Log.Contains("Update of Thrower on Thrower failed"));
    }
}
