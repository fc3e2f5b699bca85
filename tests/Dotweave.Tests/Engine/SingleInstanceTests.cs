/*
 * Checks how components share a static slot through SingleInstance.Claim, which each copy calls
 * from Awake. The first copy keeps the slot, a later one has its whole scene object destroyed
 * before Start runs, and a destroyed holder gives the slot up to the next claimant.
 */
namespace Dotweave.Tests.Engine;

[Collection(SceneCollection.Name)]
public sealed class SingleInstanceTests
{
    private sealed class TestManager : Component
    {
        public static TestManager? instance;
        public int Starts;

        protected internal override void Awake() => SingleInstance.Claim(ref instance, this);
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void The_first_copy_wins_and_later_copies_destroy_their_own_object()
    {
        // The slot is static and outlives a host, so it is cleared here and again at the end to
        // keep one run from affecting another.
        TestManager.instance = null;
        TestManager first = null!, second = null!;
        SceneObject secondObj = null!;
        using var host = new TestHost(scene =>
        {
            first = new SceneObject("First", scene).AddComponent<TestManager>();
            secondObj = new SceneObject("Second", scene);
            second = secondObj.AddComponent<TestManager>();
            _ = new SceneObject("Child", secondObj);
        });
        // The claim is settled while the scene is being built, in order of creation, before any
        // frame runs.
        Assert.Same(first, TestManager.instance);
        host.Frame();
        Assert.True(secondObj.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.Starts);
        Assert.Equal(1, first.Starts);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, TestManager.instance);

        // Once the registered copy is gone, a new one may take the slot.
        first.SceneObject.Destroy();
        host.Frame();
        // Adding the component is enough to claim the slot; no frame is needed.
        var third = new SceneObject("Third", host.Scene).AddComponent<TestManager>();
        Assert.Same(third, TestManager.instance);
        TestManager.instance = null;
    }
}
