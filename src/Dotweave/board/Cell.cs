/*
 * Draws one node and reacts to paths entering and leaving it. OnCreate has to run first: it takes
 * the shared controller, caches the animators and lays out the pictures for the node's mode, after
 * which OnCheck links a teleport node to its partner. From then on ConnectTo and DisconnectTo let
 * NodeRules change the slots through the IBoardNode members and then only paint the outcome it
 * reports. Colours are looked up by index on the controller, which also receives the pointer
 * events. The hint guide runs as a sequence of its own, started and stopped by
 * SetHintConnectEffect.
 */
using System.Collections;

namespace Dotweave.Board;

/// <summary>
/// One node of the board: its id and description, which paths pass through it, whether it counts
/// as filled, which colour may enter, and its effects. The puzzle's node rules decide what it
/// admits and how its slots change; pointer events go straight on to the board controller.
/// </summary>
public sealed class Cell : Component, IWorldPointerHandler, IBoardNode<Cell>
{
    /// <summary>Frames of one glide of the hint guide before it jumps back.</summary>
    private const int HintGuideFrames = 50;

    public GameplayController? gameplayController;
    public Transform? trans;
    public SpriteRenderer? gfxDefaultDot;
    public SpriteRenderer? gfxDefaultCircle;
    public SpriteRenderer? gfxColorSmallCircle;
    public SpriteRenderer? gfxColorBigCircle;
    public Animator? gfxColorSmallCircleAnim;
    public Animator? gfxColorBigCircleAnim;
    public Sprite? smallCircle;
    public Sprite? bigCircle;
    public Sprite? colorCircle;
    public Sprite? whiteCircle;
    public ParticleEffect? teleportEffect;
    public ParticleEffect? connectEffectParticle;
    public ParticleEffect? hintSelectEffect;
    public SceneObject? hintConnectEffect;
    public ParticleEffect? completedEffect;
    public ParticleEffect? completedEffect1;

    public Int2 id;
    public MapDot mapDot = new();
    public bool isOccupied;
    /// <summary>
    /// Two slots for the paths now on the node, read and written by the node rules through Slot and
    /// SetSlot. Separate from mapDot.colorIndexs, which describes the node and picks its dot and
    /// ring colours.
    /// </summary>
    public List<int> colorIndexs = new() { 0, 0 };
    public Cell? teleportCell;
    public bool isOut;
    /// <summary>
    /// Handle of the guide's endless glide, null while the guide is off. Stopping the glide needs
    /// this handle, so it must not be overwritten while its sequence still runs.
    /// </summary>
    public SequenceHandle? doHintConnect;
    public Cell? hintConnectCell;
    public int hintConnectColorIndex;

    private SpriteRenderer? _hintConnectGfx;

    /// <summary>
    /// Needs GameplayController.instance to be set already, since the controller is captured here
    /// and without it colours fall back to white and pointer events go nowhere. The renderers must
    /// be assigned too, because the animators are fetched from them. A description that is given
    /// must carry at least two colour indexes, as both are read whatever the mode.
    /// </summary>
    public void OnCreate(Int2 id, MapDot? mapDot)
    {
        gameplayController = GameplayController.instance;
        trans = Transform;
        gfxColorSmallCircleAnim = gfxColorSmallCircle?.GetComponent<Animator>();
        gfxColorBigCircleAnim = gfxColorBigCircle?.GetComponent<Animator>();
        _hintConnectGfx = hintConnectEffect?.GetComponent<SpriteRenderer>();

        teleportEffect?.Stop();
        SetHintConnectEffect(false, null, 0);

        this.id = id;
        if (mapDot == null)
        {
            Show(gfxColorSmallCircle, false);
            Show(gfxColorBigCircle, false);
            // A place without a description gets a hidden one with two zero indexes, so the node
            // rules and later reads of mapDot work on it like on a described node.
            this.mapDot = new MapDot { dotMode = DotMode.Hide, colorIndexs = new List<int> { 0, 0 } };
            NodeRules.SetUp(this);
            SetUpHidden();
            return;
        }
        this.mapDot = mapDot;
        NodeRules.SetUp(this);
        int k0 = mapDot.colorIndexs[0], k1 = mapDot.colorIndexs[1];
        switch (mapDot.dotMode)
        {
            case DotMode.Hide:
                Show(gfxColorSmallCircle, false);
                Show(gfxColorBigCircle, false);
                SetUpHidden();
                break;
            case DotMode.Start:
                Show(gfxColorSmallCircle, false);
                Show(gfxColorBigCircle, false);
                SetDot(bigCircle, k0);
                Show(gfxDefaultCircle, false);
                break;
            case DotMode.Single:
                Show(gfxColorSmallCircle, false);
                Show(gfxColorBigCircle, true);
                Show(gfxDefaultDot, false);
                SetRing(k0);
                break;
            // Index 0 colours the dot and index 1 the ring: with { 2, 0 } the dot takes colour 2
            // and the ring is the thin any-colour one.
            case DotMode.Multi:
                Show(gfxColorSmallCircle, true);
                Show(gfxColorBigCircle, true);
                SetDot(smallCircle, k0);
                SetRing(k1);
                break;
            case DotMode.Teleport:
                Show(gfxColorSmallCircle, false);
                Show(gfxColorBigCircle, true);
                Show(gfxDefaultDot, false);
                SetRing(k0);
                teleportEffect?.Play();
                break;
        }
    }

    private void SetUpHidden()
    {
        if (gfxDefaultDot != null)
        {
            gfxDefaultDot.sprite = smallCircle;
            gfxDefaultDot.color = gameplayController?.hideColor ?? Color.White;
            gfxDefaultDot.enabled = true;
        }
        Show(gfxDefaultCircle, false);
    }

    private void SetDot(Sprite? picture, int colorIndex)
    {
        if (gfxDefaultDot == null) return;
        gfxDefaultDot.sprite = picture;
        gfxDefaultDot.color = ColorOf(colorIndex);
        gfxDefaultDot.enabled = true;
    }

    /// <summary>
    /// Index 0 stands for a ring without a given colour, so it takes the white picture; other
    /// indexes take the coloured one. The tint comes from the controller in both cases.
    /// </summary>
    private void SetRing(int colorIndex)
    {
        if (gfxDefaultCircle == null) return;
        gfxDefaultCircle.sprite = colorIndex != 0 ? colorCircle : whiteCircle;
        gfxDefaultCircle.color = ColorOf(colorIndex);
        gfxDefaultCircle.enabled = true;
    }

    private static void Show(SpriteRenderer? renderer, bool shown)
    {
        if (renderer != null) renderer.enabled = shown;
    }

    private Color ColorOf(int colorIndex) => gameplayController?.GetColor(colorIndex) ?? Color.White;

    /// <summary>
    /// Only teleport nodes do anything here. Until this has run, Partner reports whatever
    /// teleportCell held before, which is null on a new node. It also clears the exit mark.
    /// </summary>
    public void OnCheck()
    {
        if (mapDot.dotMode != DotMode.Teleport) return;
        teleportCell = gameplayController?.GetTeleportCell(this);
        isOut = false;
    }

    /// <summary>
    /// Explicit members give the node rules direct access to the fields above, so a rule that sets
    /// a slot or the filled flag changes this node at once, without any redraw.
    /// </summary>
    MapDot IBoardNode.Dot => mapDot;
    int IBoardNode.Slot(int k) => colorIndexs[k];
    void IBoardNode.SetSlot(int k, int colorIndex) => colorIndexs[k] = colorIndex;
    bool IBoardNode.Filled { get => isOccupied; set => isOccupied = value; }
    Cell? IBoardNode<Cell>.Partner => teleportCell;
    bool IBoardNode<Cell>.IsExit { get => isOut; set => isOut = value; }

    public Vec2 GetPostion() => (trans ?? Transform).position.XY;

    public bool CanConnect(int colorIndex) => NodeRules.Admits(this, colorIndex);

    /// <summary>
    /// The rules choose the slot and record the colour; a negative slot means the path was not
    /// taken in, and then nothing is painted. The circle is tinted before its trigger fires, so the
    /// animation starts in the new colour.
    /// </summary>
    public void ConnectTo(int colorIndex)
    {
        int slot = NodeRules.Enter(this, colorIndex);
        if (slot < 0) return;
        var color = ColorOf(colorIndex);
        // A multi node shows its first path in the small circle, every other path in the big one.
        bool small = mapDot.dotMode == DotMode.Multi && slot == 0;
        Tint(small ? gfxColorSmallCircle : gfxColorBigCircle, color);
        (small ? gfxColorSmallCircleAnim : gfxColorBigCircleAnim)?.SetTrigger("Connect");
        if (connectEffectParticle != null)
        {
            connectEffectParticle.startColor = color;
            connectEffectParticle.Play();
        }
    }

    public void DisconnectTo(int colorIndex)
    {
        // Leave changes the slots before any case runs, which is why the last case can read slot 0
        // to find the colour of the path that stayed. Results not listed here leave the drawing
        // alone.
        switch (NodeRules.Leave(this, colorIndex))
        {
            case NodeLeaving.OnlyPath:
            case NodeLeaving.SecondPath:
                gfxColorBigCircleAnim?.SetTrigger("Disconnect");
                break;
            case NodeLeaving.FirstPath:
                gfxColorSmallCircleAnim?.SetTrigger("Disconnect");
                break;
            case NodeLeaving.FirstPathSecondMoves:
                // The path that stays is always shown by the small circle.
                Tint(gfxColorSmallCircle, ColorOf(colorIndexs[0]));
                gfxColorSmallCircleAnim?.SetTrigger("Idle");
                gfxColorBigCircleAnim?.SetTrigger("Disconnect");
                break;
        }
    }

    private static void Tint(SpriteRenderer? renderer, Color color)
    {
        if (renderer != null) renderer.color = color;
    }

    public void SetLayer(int layerIndex) => SceneObject.Layer = Scene.Layers.LayerToName(layerIndex);

    public void OnPointerDown() => gameplayController?.OnCellMouseDown(this);

    public void OnPointerDrag() => gameplayController?.OnCellMouseDrag(this);

    public void OnPointerUp() => gameplayController?.OnCellMouseUp(this);

    /// <summary>
    /// Can be called repeatedly: a playing effect is left to run rather than restarted, so a new
    /// colour is taken up only once it has stopped.
    /// </summary>
    public void SetHintSelectEffect(bool isPlay, int colorIndex)
    {
        if (hintSelectEffect == null) return;
        if (isPlay)
        {
            if (hintSelectEffect.IsPlaying) return;
            hintSelectEffect.startColor = ColorOf(colorIndex);
            hintSelectEffect.Play();
        }
        else if (hintSelectEffect.IsPlaying)
        {
            hintSelectEffect.Stop();
        }
    }

    /// <summary>
    /// Repeated calls with the same target and colour let the running glide go on, so the guide
    /// does not jump back to its start each time. A change of either stops the old sequence before
    /// starting the new one, otherwise two of them would pull the same guide in different
    /// directions.
    /// </summary>
    public void SetHintConnectEffect(bool isPlay, Cell? cell, int colorIndex)
    {
        // A guide needs somewhere to go; without a target it is simply off.
        if (!isPlay || cell == null)
        {
            if (_hintConnectGfx != null) _hintConnectGfx.enabled = false;
            if (doHintConnect != null)
            {
                StopSequence(doHintConnect);
                doHintConnect = null;
            }
            return;
        }
        if (_hintConnectGfx != null) _hintConnectGfx.enabled = true;
        if (doHintConnect == null || !doHintConnect.IsRunning)
        {
            doHintConnect = StartSequence(DoHintConnect(cell.Transform.position, colorIndex));
        }
        else if (cell != hintConnectCell || colorIndex != hintConnectColorIndex)
        {
            StopSequence(doHintConnect);
            doHintConnect = StartSequence(DoHintConnect(cell.Transform.position, colorIndex));
        }
        hintConnectCell = cell;
        hintConnectColorIndex = colorIndex;
    }

    /// <summary>
    /// Endless by design; it ends when its handle is stopped. The target is a position taken at the
    /// start, so a target that moves later is not followed. Needs hintConnectEffect, whose
    /// transform it moves, while a missing renderer only skips the colouring.
    /// </summary>
    public IEnumerator DoHintConnect(Vec3 pos, int colorIndex)
    {
        yield return Wait.Seconds(0.1f);
        var full = ColorOf(colorIndex);
        var end = full.WithAlpha(0.5f);
        var guide = hintConnectEffect!.Transform;
        while (true)
        {
            guide.position = Transform.position;
            if (_hintConnectGfx != null) _hintConnectGfx.color = full;
            int i = 0;
            yield return Wait.NextFrame;
            while (true)
            {
                float t = i / (float)HintGuideFrames;
                // Each step starts from where the guide now is, not from this node, so the steps
                // compound and the glide speeds up: t of 0, 0.02 and 0.04 leave 0.98 × 0.96, about
                // 94%, of the way. The last t is 49 / 50 = 0.98, and the jump back follows it in
                // the same frame. The colour fades to half alpha in the same manner.
                guide.position = Vec3.Lerp(guide.position, pos, t);
                if (_hintConnectGfx != null) _hintConnectGfx.color = Color.Lerp(_hintConnectGfx.color, end, t);
                i++;
                if (i >= HintGuideFrames) break;
                yield return Wait.NextFrame;
            }
        }
    }

    public void OnComplete(Color color, bool isExplore)
    {
        // ConnectLine.DoCompleted reaches its nodes one after another over time, so the board may
        // have been torn down or hidden by the time this one's turn comes.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        if (completedEffect != null)
        {
            completedEffect.startColor = color;
            completedEffect.Play();
        }
        if (isExplore && completedEffect1 != null)
        {
            completedEffect1.startColor = color;
            completedEffect1.Play();
        }
    }
}
