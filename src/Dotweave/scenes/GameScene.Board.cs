namespace Dotweave.Scenes;

/// <summary>The board: its controller, builder and hint system, and the node, line and head templates.</summary>
public static partial class GameScene
{
    /// <summary>
    /// The palette: the neutral entry, then one path colour for each colour of the busiest shipped
    /// board (nine). Every pair is apart by hue, not just by lightness, for normal vision, and
    /// apart for protan, deutan and tritan eyes; all read well on the dark board. Boards with fewer
    /// colours take a run of neighbouring entries (the run moves on every two levels), so the
    /// order puts the most different colours next to each other (the first boards start on a vivid
    /// red). Entry 0 is the neutral ring of nodes that admit any colour; it never serves a path.
    /// </summary>
    public static readonly uint[] BoardPalette =
    {
        0x8A93A8, // neutral
        0xD92208, // red
        0xCAFEAA, // mint
        0x756DEC, // violet
        0xD99C64, // sand
        0x84FCF4, // ice
        0xF7E000, // yellow
        0xC80B9F, // magenta
        0x0D7B53, // forest
        0x1CB3F3, // sky
    };

    /// <summary>The small dots of positions without a node: present, but well behind the play.</summary>
    public static readonly Color BoardHideColor = Color.FromHex(0x8A93A8, 0.35f);

    // Draw order of the board, back to front.
    private const int OrderRing = 0;
    private const int OrderPathRing = 1;
    private const int OrderLine = 2;
    private const int OrderBead = 3;
    private const int OrderDot = 4;
    private const int OrderHead = 5;
    private const int OrderEffect = 6;
    private const int OrderGuide = 7;

    private const float LineWidth = 0.42f;

    static partial void BuildBoard(GameSceneContext ctx)
    {
        var board = new SceneObject("Board", ctx.Scene);
        var cellsParent = new SceneObject("Cells", board);
        var linesParent = new SceneObject("Lines", board);
        var currentCirclesParent = new SceneObject("CurrentCircles", board);
        ctx.Objects["board"] = board;
        ctx.Objects["cellsParent"] = cellsParent;
        ctx.Objects["linesParent"] = linesParent;
        ctx.Objects["currentCirclesParent"] = currentCirclesParent;

        var controllerObj = new SceneObject("GameplayController", ctx.Managers);
        controllerObj.AddComponent<GameplayController>(c =>
        {
            c.colors = BoardPalette.Select(rgb => Color.FromHex(rgb)).ToList();
            c.hideColor = BoardHideColor;
            c.divNoneNearCellLineLength = 50f;
            c.maxNoneNearCellLineLength = 0.35f;
            c.maxInteractDistance = 0.4f;
            c.minDisinteracDistance = 0.4f;
            c.speed = 0.35f;
            c.speedCurrent = 0.1f;
        });

        controllerObj.AddComponent<HintPulse>();
        controllerObj.AddComponent<ColourSymbols>(c => c.sortingOrder = OrderGuide + 1);

        var createrObj = new SceneObject("GameplayCreater", ctx.Managers);
        createrObj.AddComponent<GameplayCreater>(c =>
        {
            c.cellsParent = cellsParent;
            c.cellPref = new Template<Cell>(BuildCellTemplate);
            c.linesParent = linesParent;
            c.linePref = new Template<LineStrip>(BuildLineTemplate);
            c.currentCirclesParent = currentCirclesParent;
            c.currentCirclePref = new Template<CurrentCircle>(BuildCurrentCircleTemplate);
            c.squareCellDistance = 1.75f;
            c.hexaCellDistance = 2f;
            // The free band between the title bar and the hint and skip buttons sits above the
            // screen's middle: lift the board into it, or the bottom rows of the large boards end
            // up under the buttons, which take the pointer first and make those nodes unreachable.
            c.offsetPosition = new Vec2(0, 1.1f);
            // The fit measures reaches from the origin: x pads the reach below it (short, now the
            // board is lifted), y the reach above it, which must also keep the bottom rows clear of
            // the buttons. Checked on every shipped board size, square and hexagonal, at 9:16.
            c.padding = (x: 1f, y: 3.8f, z: 1.1f, w: 1.1f);
            c.cameraSize = new Vec2(7f, float.MaxValue);
            var canvas = ctx.Canvas;
            c.boardArea = screen =>
            {
                canvas.Fit(screen);
                var r = Screens.ScreenLayout.BoardArea(canvas.size);
                float k = canvas.scaleFactor;
                return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
            };
        });

        var hintObj = new SceneObject("GameplayHint", ctx.Managers);
        hintObj.AddComponent<GameplayHint>();
    }

    /// <summary>One node: the base ring and dot, the two path circles, the effects and the hint guide.</summary>
    private static Cell BuildCellTemplate(SceneObject parent)
    {
        var node = new SceneObject("Cell", parent) { Layer = Layers.Cell };
        node.AddComponent<HitArea>(h => h.radius = 0.85f);

        var ring = Renderer(node, "DefaultCircle", BoardPictures.WhiteCircle, OrderRing);
        // Above the lines: a start dot covers the end of its own line, a multi node keeps showing its colour.
        var dot = Renderer(node, "DefaultDot", BoardPictures.SmallCircle, OrderDot);
        var small = Renderer(node, "ColorSmallCircle", BoardPictures.PathBead, OrderBead);
        AddCircleAnimator(small.SceneObject);
        var big = Renderer(node, "ColorBigCircle", BoardPictures.PathRing, OrderPathRing);
        AddCircleAnimator(big.SceneObject);

        // A teleport is a portal: bright rings that keep shrinking into the node, the same on both
        // of the pair, so the two read as a way in and a way out.
        var teleport = Effect(node, "TeleportEffect", BoardPictures.PulseRing, e =>
        {
            e.loop = true;
            e.duration = 1f;
            e.burstCount = 1;
            e.rateOverTime = 2.6f;
            e.minLifetime = e.maxLifetime = 1.25f;
            e.minSpeed = e.maxSpeed = 0f;
            e.minSize = e.maxSize = 1.05f;
            e.endSizeFactor = 0.22f;
            e.startColor = Color.FromHex(0xB99BFF, 1f);
            e.endAlpha = 0.15f;
            e.maxParticles = 6;
        });
        var connect = Effect(node, "ConnectEffect", BoardPictures.PulseRing, e =>
        {
            e.burstCount = 1;
            e.duration = 0.05f;
            e.minLifetime = e.maxLifetime = 0.4f;
            e.minSpeed = e.maxSpeed = 0f;
            e.minSize = e.maxSize = 0.8f;
            e.endSizeFactor = 1.9f;
            e.maxParticles = 2;
        });
        var hintSelect = Effect(node, "HintSelectEffect", BoardPictures.PulseRing, e =>
        {
            e.loop = true;
            e.duration = 0.45f;
            e.burstCount = 1;
            e.minLifetime = e.maxLifetime = 0.9f;
            e.minSpeed = e.maxSpeed = 0f;
            e.minSize = e.maxSize = 0.7f;
            e.endSizeFactor = 2.1f;
            e.maxParticles = 4;
        });
        var guide = new SceneObject("HintConnectEffect", node);
        guide.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = BoardPictures.Guide;
            r.sortingOrder = OrderGuide;
            r.enabled = false;
        });
        var completed = Effect(node, "CompletedEffect", BoardPictures.Spark, e =>
        {
            e.burstCount = 14;
            e.duration = 0.05f;
            e.minLifetime = 0.35f;
            e.maxLifetime = 0.75f;
            e.minSpeed = 1.4f;
            e.maxSpeed = 3.2f;
            e.damping = 2.5f;
            e.minSize = 0.16f;
            e.maxSize = 0.34f;
            e.endSizeFactor = 0.3f;
            e.maxParticles = 16;
        });
        var completed1 = Effect(node, "CompletedEffect1", BoardPictures.PulseRing, e =>
        {
            e.burstCount = 1;
            e.duration = 0.05f;
            e.minLifetime = e.maxLifetime = 0.6f;
            e.minSpeed = e.maxSpeed = 0f;
            e.minSize = e.maxSize = 0.9f;
            e.endSizeFactor = 3.2f;
            e.maxParticles = 2;
        });

        return node.AddComponent<Cell>(c =>
        {
            c.gfxDefaultDot = dot;
            c.gfxDefaultCircle = ring;
            c.gfxColorSmallCircle = small;
            c.gfxColorBigCircle = big;
            c.smallCircle = BoardPictures.SmallCircle;
            c.bigCircle = BoardPictures.BigCircle;
            c.colorCircle = BoardPictures.ColorCircle;
            c.whiteCircle = BoardPictures.WhiteCircle;
            c.teleportEffect = teleport;
            c.connectEffectParticle = connect;
            c.hintSelectEffect = hintSelect;
            c.hintConnectEffect = guide;
            c.completedEffect = completed;
            c.completedEffect1 = completed1;
        });
    }

    private static SpriteRenderer Renderer(SceneObject parent, string name, Sprite sprite, int order)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = sprite;
            r.sortingOrder = order;
        });
    }

    private static ParticleEffect Effect(SceneObject parent, string name, Sprite sprite, Action<ParticleEffect> configure)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<ParticleEffect>(e =>
        {
            e.sprite = sprite;
            e.sortingOrder = OrderEffect;
            e.endAlpha = 0f;
            configure(e);
        });
    }

    /// <summary>
    /// A path circle's states: "Connect" pops it in with a little overshoot, "Disconnect" shrinks
    /// it away, "Idle" shows it at rest without replaying the entry.
    /// </summary>
    private static void AddCircleAnimator(SceneObject circle)
    {
        var t = circle.Transform;
        void Scale(float s) => t.localScale = new Vec3(s, s, 1);
        circle.AddComponent<Animator>(a => a
            .AddState("Empty", new AnimationClip("Empty", 1f, false, _ => Scale(0f)), isDefault: true)
            .AddState("Connect", new AnimationClip("Connect", 0.26f, false, k => Scale(Mathf.EaseOutBack(k))))
            .AddState("Full", new AnimationClip("Full", 1f, false, _ => Scale(1f)))
            .AddState("Disconnect", new AnimationClip("Disconnect", 0.16f, false, k => Scale(1f - Mathf.EaseInCubic(k))))
            .AddState("Idle", new AnimationClip("Idle", 1f, false, _ => Scale(1f)))
            .OnTrigger("Connect", "Connect")
            .OnTrigger("Disconnect", "Disconnect")
            .OnTrigger("Idle", "Idle")
            .OnExit("Connect", "Full")
            .OnExit("Disconnect", "Empty"));
    }

    private static LineStrip BuildLineTemplate(SceneObject parent)
    {
        var obj = new SceneObject("Line", parent);
        return obj.AddComponent<LineStrip>(l =>
        {
            l.width = LineWidth;
            l.sortingOrder = OrderLine;
        });
    }

    /// <summary>The head marker: a disc in the path colour inside a halo that breathes while the path is dragged.</summary>
    private static CurrentCircle BuildCurrentCircleTemplate(SceneObject parent)
    {
        var obj = new SceneObject("CurrentCircle", parent);
        var haloObj = new SceneObject("Halo", obj);
        var halo = haloObj.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = BoardPictures.Halo;
            r.sortingOrder = OrderHead;
        });
        var discObj = new SceneObject("Disc", obj);
        var disc = discObj.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = BoardPictures.Head;
            r.sortingOrder = OrderHead;
        });
        var head = obj.AddComponent<CurrentCircle>(c => c.gfx = disc);
        void Pose(float haloScale, float haloAlpha, float discScale)
        {
            haloObj.Transform.localScale = new Vec3(haloScale, haloScale, 1);
            halo.color = disc.color.WithAlpha(haloAlpha);
            discObj.Transform.localScale = new Vec3(discScale, discScale, 1);
        }
        obj.AddComponent<Animator>(a => a
            .AddState("Rest", new AnimationClip("Rest", 1f, true, _ => Pose(0.75f, 0.22f, 1f)), isDefault: true)
            .AddState("Selecting", new AnimationClip("Selecting", 0.9f, true, k =>
            {
                float wave = 0.5f - 0.5f * MathF.Cos(k * MathF.PI * 2f);
                Pose(1f + 0.35f * wave, 0.5f - 0.3f * wave, 1.12f + 0.06f * wave);
            }))
            .WhenBool("isSelecting", true, "Selecting")
            .WhenBool("isSelecting", false, "Rest"));
        return head;
    }
}
