/*
 * Builds a scene with a board, lines, particles, text, an animation and a laid-out canvas, then
 * counts the bytes the test thread allocates while TestHost steps frames. A warm-up comes before
 * the counter is read, first around an idle run and then around a drag. Pulse and DragTarget count
 * their own calls, which proves that sequences and pointer routing were at work.
 */
using System.Collections;

namespace Dotweave.Tests.Engine;

/// <summary>A steady frame of the engine (updates, sequences, layout, rendering, routing) allocates nothing.</summary>
[Collection(SceneCollection.Name)]
public sealed class FrameAllocationTests
{
    private sealed class Pulse : Component
    {
        public int Ticks;
        protected internal override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                // Asked for again on each turn of the loop, so creating the wait is held to zero
                // bytes too.
                yield return Wait.Seconds(0.25f);
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }

    private sealed class DragTarget : Component, IWorldPointerHandler
    {
        public int Drags;
        public void OnPointerDown() { }
        public void OnPointerDrag() => Drags++;
        public void OnPointerUp() { }
    }

    private static void BuildBusyScene(Scene scene)
    {
        var cam = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var sprite = new Sprite(new Texture2D(8, 8));
        var board = new SceneObject("Board", scene);
        // A 9 by 9 grid centred on the origin: cell 40 gets 40 % 9 - 4 = 0 and 40 / 9 - 4 = 0, so
        // it lies where the test presses.
        for (int i = 0; i < 81; i++)
        {
            var cell = new SceneObject($"Cell{i}", board) { Layer = Dotweave.Board.Layers.Cell };
            cell.Transform.localPosition = new Vec3(i % 9 - 4, i / 9 - 4, 0);
            cell.AddComponent<SpriteRenderer>(r => r.sprite = sprite);
            cell.AddComponent<HitArea>();
            cell.AddComponent<DragTarget>();
        }
        for (int i = 0; i < 6; i++)
        {
            var line = new SceneObject($"Line{i}", board).AddComponent<LineStrip>();
            line.positionCount = 12;
            for (int k = 0; k < 12; k++) line.SetPosition(k, new Vec3(k * 0.5f, i, 0));
        }
        var fx = new SceneObject("Fx", board).AddComponent<ParticleEffect>(p => { p.sprite = sprite; p.loop = true; p.rateOverTime = 30; });
        fx.Play();
        new SceneObject("Caption", board).AddComponent<TextRenderer>(t => t.text = "Chapter 1");
        var anim = board.AddComponent<Animator>();
        anim.AddState("Idle", new AnimationClip("Idle", 1f, true, t => board.Transform.localScale = new Vec3(1 + 0.01f * t, 1, 1)));
        board.AddComponent<Pulse>();

        var canvas = new SceneObject("Canvas", scene, ui: true);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas);
        panel.RectTransform!.sizeDelta = new Vec2(900, 600);
        panel.AddComponent<Image>(i => i.raycastTarget = false);
        panel.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 10; g.childControlWidth = true; });
        panel.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        for (int i = 0; i < 5; i++)
        {
            var label = new SceneObject($"Label{i}", panel);
            label.AddComponent<Text>(t => t.text = "<size=60>PLAY</size>\nChapter 1 - Level " + i);
            label.AddComponent<Button>();
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing_while_idle_and_while_dragging()
    {
        using var host = new TestHost(BuildBusyScene);
        // Lets one-time costs, such as JIT compilation and buffers growing to size, fall outside
        // the measured frames.
        host.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // A finger held on the board: every frame routes a drag to the pressed cell.
        var cam = host.Scene.Find<Camera>()!;
        // Worked out before the counter is read again, so that finding the camera isn't measured.
        var at = cam.WorldToScreenPoint(new Vec3(0, 0, 0));
        host.Down(at.x, at.y);
        // The press and its first frames stay outside the measurement as well.
        host.Frames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        // The pointer shifts by 0 to 6 pixels, so it keeps moving without going far from the
        // pressed cell.
        for (int i = 0; i < 60; i++) host.Move(at.x + i % 7, at.y);
        long dragging = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked only after both runs, since asserting may itself allocate. The checks that
        // follow guard against a hollow zero, from a scene that ran no sequence, routed no drags
        // or drew no text.
        Assert.Equal(0, idle);
        Assert.Equal(0, dragging);
        Assert.True(host.Scene.Find<Pulse>()!.Ticks > 10);
        Assert.True(host.Scene.FindAll<DragTarget>().Sum(d => d.Drags) >= 60);
        Assert.Contains(host.Host.DrawList.Texts(), t => t == "PLAY");
    }
}
