/*
 * Builds a board-like scene from code, without the game's own start-up or levels. Build fills the
 * given scene with a world board under one root and a UI canvas of three panels, then returns the
 * number of objects it counted, which the engine cases return from Setup. Each cell carries a Node
 * that tallies its drag calls, so a drag case can check afterwards that its pointer landed.
 */
using Dotweave.Engine;

namespace Dotweave.Bench;

/// <summary>
/// A scene shaped like a busy board: a 9x9 grid of nodes (sprite, ring, hit area), paths of line
/// strips, a particle effect, world captions, and a UI overlay of panels with texts and buttons.
/// </summary>
public static class BusyScene
{
    public const int Columns = 9, Rows = 9;

    /// <summary>Pressed-and-dragged nodes count their drag frames here, so a drag case can check it ran.</summary>
    public sealed class Node : Component, IWorldPointerHandler
    {
        /// <summary>
        /// Nothing resets this, so it covers the node's whole life, not just the timed frames.
        /// </summary>
        public int Drags;
        public void OnPointerDown() { }
        public void OnPointerDrag() => Drags++;
        public void OnPointerUp() { }
    }

    public static int Build(Scene scene)
    {
        int objects = 0;
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>(c => c.orthographicSize = 8);
        var dot = new Sprite(new Painter(64, 64).Done());
        var board = new SceneObject("Board", scene);
        for (int x = 0; x < Columns; x++)
            for (int y = 0; y < Rows; y++)
            {
                var cell = new SceneObject($"Cell {x},{y}", board) { Layer = Dotweave.Board.Layers.Cell };
                // Subtracting 4 centres the 9x9 grid: x and y run from -4 to 4, and cell 4,4 sits
                // at 0,0, where EngineDragCase presses. Change the 4 along with Columns and Rows.
                cell.Transform.localPosition = new Vec3(x - 4, y - 4, 0);
                cell.AddComponent<SpriteRenderer>(r => r.sprite = dot);
                cell.AddComponent<HitArea>();
                cell.AddComponent<Node>();
                var ring = new SceneObject("Ring", cell);
                ring.AddComponent<SpriteRenderer>(r => { r.sprite = dot; r.sortingOrder = 1; });
                objects += 2;
            }
        for (int i = 0; i < 8; i++)
        {
            var line = new SceneObject($"Path {i}", board).AddComponent<LineStrip>(l => l.width = 0.35f);
            line.positionCount = 9;
            // Path i runs along row i - 4 with one point per column, so the eight paths cover rows
            // -4 to 3.
            for (int k = 0; k < 9; k++) line.SetPosition(k, new Vec3(k - 4, i - 4, 0));
            objects++;
        }
        var fx = new SceneObject("Ripple", board).AddComponent<ParticleEffect>(p => { p.sprite = dot; p.loop = true; p.rateOverTime = 40; p.maxParticles = 64; });
        fx.Play();
        for (int i = 0; i < 4; i++)
            new SceneObject($"Caption {i}", board).AddComponent<TextRenderer>(t => t.text = $"Level {i + 1}");
        objects += 5;

        var canvas = new SceneObject("Canvas", scene, ui: true);
        canvas.AddComponent<Canvas>();
        for (int p = 0; p < 3; p++)
        {
            var panel = new SceneObject($"Panel {p}", canvas);
            var rt = panel.RectTransform!;
            // Each panel takes a tenth of the height, from the top down: p = 0 spans 0.9 to 1, p =
            // 2 spans 0.7 to 0.8.
            rt.anchorMin = new Vec2(0, 1 - (p + 1) * 0.1f);
            rt.anchorMax = new Vec2(1, 1 - p * 0.1f);
            rt.sizeDelta = Vec2.Zero;
            panel.AddComponent<Image>(i => i.color = new Color(0.1f, 0.1f, 0.15f, 0.8f));
            panel.AddComponent<HorizontalLayoutGroup>(g => g.spacing = 12);
            for (int b = 0; b < 4; b++)
            {
                var button = new SceneObject($"Button {b}", panel);
                button.RectTransform!.sizeDelta = new Vec2(220, 120);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                var label = new SceneObject("Label", button);
                label.RectTransform!.Stretch();
                label.AddComponent<Text>(t => { t.text = $"<size=40>HINT</size>\n{b + 3}"; t.fontSize = 32; t.raycastTarget = false; });
                objects += 2;
            }
            objects++;
        }
        // Comes to 202: 162 cells and rings, 8 paths, 5 for the effect and captions, 27 panels,
        // buttons and labels. The camera, board and canvas objects are left out.
        return objects;
    }
}
