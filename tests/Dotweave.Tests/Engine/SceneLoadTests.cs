/*
 * Checks the timing of a background scene load, using a component that asks for scene 1 and a
 * preload that blocks on an event. The worker sets one event when it begins, and the test sets the
 * other to let it finish. Frames are stepped by hand between the two, so each stage can be
 * observed.
 */
namespace Dotweave.Tests.Engine;

/// <summary>A background scene load and the preload work it runs on a worker.</summary>
[Collection(SceneCollection.Name)]
public sealed class SceneLoadTests
{
    private sealed class Asker : Component
    {
        public SceneLoadOperation? Operation;

        /// <summary>
        /// The null check makes this ask once: later updates keep the first operation, which the
        /// test reads for progress and completion.
        /// </summary>
        protected internal override void Update() => Operation ??= Host.Scenes.LoadSceneAsync(1);
    }

    [Fact]
    public void Preload_work_starts_with_the_frame_after_the_one_that_asked_and_the_scene_waits_for_it()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Asker asker = null!;
        using var t = new TestHost(scene => asker = new SceneObject("Asker", scene).AddComponent<Asker>());
        t.Host.Scenes.Register(new SceneDefinition("Next", _ => { }, () =>
        {
            started.Set();
            // The time limit lets the worker end by itself if a failed assertion skips the release
            // below.
            release.Wait(TimeSpan.FromSeconds(30));
        }));

        t.Frame();
        // The frame that asked is drawn with no worker beside it, and is not the loaded scene's either.
        Assert.NotNull(asker.Operation);
        Assert.False(started.Wait(TimeSpan.FromMilliseconds(200)), "the preload ran beside the frame that asked for it");
        Assert.Equal("Test", t.Scene.Name);
        Assert.Equal(0f, asker.Operation!.progress);

        t.Frame();
        Assert.True(started.Wait(RealTime.WorkerAnswers), "the preload never started");
        t.Frames(3);
        Assert.Equal("Test", t.Scene.Name);

        release.Set();
        RealTime.Poll(() =>
        {
            t.Frame();
            return t.Scene.Name == "Next";
        }, RealTime.WorkerAnswers);
        Assert.Equal("Next", t.Scene.Name);
        Assert.True(asker.Operation.isDone);
    }
}
