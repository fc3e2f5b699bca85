/*
 * Runs CameraShake in a headless game frame by frame and watches the local position it writes.
 * Shake displaces the transform around the position it has at the call, puts that position back
 * when the duration is over and then tells the done listeners. The first test checks range, length
 * and restoration for one shake, including zero and negative input. The second overlaps two
 * shakes, where the position to return to is no longer the original one.
 */
using Dotweave.Media;

namespace Dotweave.Tests.Media;

[Collection(SceneCollection.Name)]
public sealed class CameraShakeTests
{
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -2f)]
    public void A_shake_stays_within_its_magnitude_keeps_z_and_restores_the_exact_position(float magnitude, float duration)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var shake = game.Find<CameraShake>()!;
        var rest = new Vec3(0.123f, -4.56f, -10f);
        shake.Transform.localPosition = rest;
        int done = 0;
        shake.AddShakeDoneListener(() => done++);

        shake.Shake(magnitude, duration);
        bool moved = false;
        int frames = 0;
        // A shake without duration reports done inside the Shake call, so this loop is then
        // skipped and frames stays 0. The cap of 200 ends the test if the listener is never
        // called.
        while (done == 0 && frames < 200)
        {
            var p = shake.Transform.localPosition;
            Assert.Equal(rest.z, p.z);
            // The small slack absorbs float rounding when the rest position is subtracted again.
            Assert.True(MathF.Abs(p.x - rest.x) <= magnitude + 1e-5f && MathF.Abs(p.y - rest.y) <= magnitude + 1e-5f);
            moved |= p != rest;
            game.RunFrames(1);
            frames++;
        }
        Assert.Equal(1, done);
        Assert.Equal(rest, shake.Transform.localPosition);
        Assert.Equal(magnitude > 0 && duration > 0, moved);
        if (duration <= 0) Assert.Equal(0, frames);
        else Assert.InRange(frames, (int)(duration * 60) - 1, (int)(duration * 60) + 1);
        // Extra frames after the end would expose a listener that is called a second time.
        game.RunFrames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_shake_started_during_another_returns_to_where_that_one_had_moved_it()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var shake = game.Find<CameraShake>()!;
        var rest = shake.Transform.localPosition;
        var calls = new List<string>();
        shake.AddShakeDoneListener(() => calls.Add("a"));
        Action b = () => calls.Add("b");
        shake.AddShakeDoneListener(b);

        shake.Shake(0.5f, 0.2f);
        game.RunFrames(3);
        shake.RemoveShakeDoneListener(b);
        var displaced = shake.Transform.localPosition;
        // Three frames into a shake of about twelve, the second one takes the displaced position
        // as its own rest.
        shake.Shake(0.5f, 0.5f);
        // 0.8 seconds outlasts both shakes. Each reports once, hence two entries from a and none
        // from b, which was removed before either ended.
        game.Step(0.8f);
        Assert.Equal(displaced, shake.Transform.localPosition);
        Assert.NotEqual(rest, displaced);
        Assert.Equal(new[] { "a", "a" }, calls);
    }
}
