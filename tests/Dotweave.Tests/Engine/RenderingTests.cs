/*
 * Checks what reaches the screen or a render target, and the state of the components that change
 * over time. The camera test reads single pixels back from a small target, while the text and
 * particle tests inspect the draw list that a frame leaves behind. The animator and particle tests
 * advance time in steps chosen to fall clearly before or after a clip, emission or lifetime ends.
 * Each test builds its own scene in the TestHost callback and keeps the component under test in a
 * local.
 */
namespace Dotweave.Tests.Engine;

/// <summary>Cameras into render targets, read back through the headless rasterizer; text, animation and particles.</summary>
[Collection(SceneCollection.Name)]
public sealed class RenderingTests
{
    /// <summary>
    /// Sits on the camera's own object, so its count tells how often that camera has rendered.
    /// </summary>
    private sealed class PostRenderCounter : Component
    {
        public int Count;
        protected internal override void OnPostRender() => Count++;
    }

    [Fact]
    public void A_camera_with_a_target_renders_sprites_and_lines_where_they_are_and_reads_them_back()
    {
        Camera cam = null!;
        PostRenderCounter counter = null!;
        var white = new Texture2D(10, 10);
        // Fills every channel, alpha included, so a drawn pixel shows exactly the renderer's tint.
        Array.Fill(white.Pixels, (byte)255);
        using var host = new TestHost(scene =>
        {
            var camObj = new SceneObject("Capture Camera", scene);
            cam = camObj.AddComponent<Camera>(c =>
            {
                c.orthographicSize = 1; // 2 units tall on 64 pixels: 32 pixels a unit
                c.backgroundColor = Color.Black;
                c.targetTexture = new RenderTexture(64, 64);
            });
            counter = camObj.AddComponent<PostRenderCounter>();
            var dot = new SceneObject("Dot", scene);
            dot.Transform.localPosition = new Vec3(0.5f, 0.5f, 0);
            // Ten pixels at 10 pixels a unit make a square of one unit. Around (0.5, 0.5) it
            // covers the top right quarter of the target, whose middle is pixel (48, 16).
            dot.AddComponent<SpriteRenderer>(r => { r.sprite = new Sprite(white, 10); r.color = new Color(1, 0, 0, 1); });
            var line = new SceneObject("Line", scene).AddComponent<LineStrip>(l =>
            {
                l.width = 0.25f;
                l.startColor = l.endColor = new Color(0, 1, 0, 1);
            });
            // The count comes first, so that points 0 and 1 exist when they are set. The line runs
            // along the middle of the bottom left quarter and is 0.25 * 32 = 8 pixels thick,
            // around row 48.
            line.positionCount = 2;
            line.SetPosition(0, new Vec3(-1, -0.5f, 0));
            line.SetPosition(1, new Vec3(0, -0.5f, 0));
        });
        // Renders on demand, before the host has run a frame.
        cam.Render();
        Assert.Equal(1, counter.Count);
        var pixels = cam.targetTexture!.ReadPixels();
        Assert.Equal(new Color(1, 0, 0, 1), pixels.GetPixel(48, 16)); // rows from the top: world y > 0 is the top half
        Assert.Equal(Color.Black, pixels.GetPixel(16, 16));
        Assert.Equal(new Color(0, 1, 0, 1), pixels.GetPixel(16, 48));
        Assert.Equal(Color.Black, pixels.GetPixel(48, 48));

        // PNG is lossless, so encoding and decoding must give back the same bytes.
        var back = Png.Decode(Png.Encode(pixels));
        Assert.Equal(pixels.Pixels, back.Pixels);

        host.Frame(); // the host renders enabled target cameras every frame too
        Assert.Equal(2, counter.Count);
        // After the release there is nothing left to read, and reading must throw instead of
        // returning old pixels.
        cam.targetTexture!.Release();
        Assert.Throws<InvalidOperationException>(() => cam.targetTexture!.ReadPixels());
    }

    [Fact]
    public void Text_wraps_at_words_aligns_its_lines_and_sizes_runs_by_the_size_tag()
    {
        Text text = null!;
        using var host = new TestHost(scene =>
        {
            var canvas = new SceneObject("Canvas", scene, ui: true);
            canvas.AddComponent<Canvas>();
            var label = new SceneObject("Label", canvas);
            // Centred on the 1080 wide screen, the label spans x = 340 to 740.
            label.RectTransform!.sizeDelta = new Vec2(400, 400);
            text = label.AddComponent<Text>(t =>
            {
                t.text = "<size=60>PLAY</size>\nChapter 1 - Level 12";
                t.fontSize = 40;
                t.alignment = TextAnchor.UpperCenter;
            });
        });
        host.Frame();
        // The size tag is taken out of the text, but the line break stays.
        Assert.Equal("PLAY\nChapter 1 - Level 12", text.PlainText);
        var cmds = host.Host.DrawList.OfKind(DrawKind.Text).ToList();
        // A draw command holds a piece of the text as a start and a length, so the piece has to be
        // cut out to be compared.
        var play = cmds.Single(c => c.Text!.Substring(c.TextStart, c.TextLength) == "PLAY");
        var chapter = cmds.First(c => c.Text!.Substring(c.TextStart, c.TextLength) == "Chapter");
        Assert.Equal(60, play.FontSize);
        Assert.Equal(40, chapter.FontSize);
        // In the draw list y grows downwards, unlike in canvas rectangles.
        Assert.True(chapter.Y > play.Y + play.H * 0.9f, "the second line is below the first");
        // Centred: the first line's middle is the rectangle's middle (540 on a 1080 wide screen).
        Assert.Equal(540, play.X + play.W / 2, 0);

        text.text = "alpha beta gamma delta epsilon zeta eta theta";
        text.alignment = TextAnchor.UpperLeft;
        host.Frame();
        var words = host.Host.DrawList.OfKind(DrawKind.Text).ToList();
        // The words share one font size, so words on the same line have the same y, and the
        // distinct values count the lines.
        var rows = words.Select(c => c.Y).Distinct().Count();
        Assert.True(rows >= 2, "a long line wraps");
        // The right edge may pass 740 by half a pixel for rounding.
        Assert.All(words, c => Assert.InRange(c.X + c.W, 340f, 740.5f));
        Assert.All(words.GroupBy(c => c.Y), line => Assert.Equal(340, line.Min(c => c.X), 1));
        // A line is 1.2 times the font size high: two rows of 40 would give 96.
        Assert.Equal(text.preferredHeight, rows * 40 * 1.2f, 1);
    }

    [Fact]
    public void An_animator_follows_triggers_bools_and_clip_ends_at_its_speed()
    {
        Animator anim = null!;
        var poses = new List<(string state, float t)>();
        using var host = new TestHost(scene =>
        {
            // Idle is added first and is the state the animator starts in. Open lasts half a
            // second and the others a second. The pose callback records the position within the
            // clip from 0 to 1, not the seconds.
            anim = new SceneObject("Panel", scene).AddComponent<Animator>();
            foreach (var name in new[] { "Idle", "Open", "Shown", "Pulse" })
                anim.AddState(name, new AnimationClip(name, name == "Open" ? 0.5f : 1f, loop: name is "Idle" or "Pulse", t => poses.Add((name, t))));
            anim.OnTrigger("open", "Open").OnExit("Open", "Shown").WhenBool("pulse", true, "Pulse").WhenBool("pulse", false, "Shown", from: "Pulse");
        });
        host.Frame();
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("open");
        Assert.Equal("Open", anim.CurrentState);
        host.Seconds(0.25f);
        Assert.Equal("Open", anim.CurrentState);
        // A quarter second is half of the Open clip; the tolerance allows for whole frames.
        Assert.Equal(0.5f, poses.Last(p => p.state == "Open").t, 1);
        // Now 0.55 s in, past the clip's end, so the exit rule has moved on to Shown.
        host.Seconds(0.3f);
        Assert.Equal("Shown", anim.CurrentState);
        Assert.Equal(1f, poses.Last(p => p.state == "Open").t); // the clip ended on its last pose

        anim.SetBool("pulse", true);
        Assert.Equal("Pulse", anim.CurrentState);
        anim.speed = 2;
        host.Seconds(0.75f); // 1.5 clip lengths at double speed: a loop wraps
        // 0.75 s * 2 = 1.5 clip lengths, which wraps to 0.5.
        Assert.Equal(0.5f, poses.Last().t, 1);
        anim.SetBool("pulse", false);
        Assert.Equal("Shown", anim.CurrentState);
        // Bool changes are not logged as triggers.
        Assert.Equal(new[] { "open" }, anim.TriggerLog);
    }

    [Fact]
    public void A_particle_burst_plays_in_its_colour_and_ends_by_itself()
    {
        ParticleEffect fx = null!;
        using var host = new TestHost(scene =>
        {
            new SceneObject("Main Camera", scene).AddComponent<Camera>();
            fx = new SceneObject("Ripple", scene).AddComponent<ParticleEffect>(p =>
            {
                p.sprite = new Sprite(new Texture2D(4, 4));
                p.burstCount = 12;
                p.duration = 0.2f;
                // Equal limits give the particles the same lifetime, so they vanish together.
                p.minLifetime = p.maxLifetime = 0.5f;
            });
        });
        host.Frame();
        Assert.False(fx.IsPlaying);
        // Set before Play, because the burst is there as soon as Play returns.
        fx.startColor = new Color(0.2f, 0.4f, 1f, 1f);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        host.Frame();
        var drawn = host.Host.DrawList.OfKind(DrawKind.Sprite).Where(c => c.Source == fx.SceneObject).ToList();
        Assert.Equal(12, drawn.Count);
        Assert.All(drawn, c => Assert.Equal(0.2f, c.Color.r, 3));
        // Just over 0.3 s after Play, emission (0.2 s) has ended but the particles (0.5 s) are
        // still alive, so the effect counts as playing. The next 0.3 s outlasts them.
        host.Seconds(0.3f);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        host.Seconds(0.3f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }
}
