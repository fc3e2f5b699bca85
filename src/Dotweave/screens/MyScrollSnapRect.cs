namespace Dotweave.Screens;

/// <summary>
/// Settles a horizontal strip of children so that one child lines up with the view's left edge,
/// easing out towards it; optional next and previous buttons step one child at a time.
/// Sits beside a <see cref="ScrollRect"/> whose content is the strip.
/// </summary>
public sealed class MyScrollSnapRect : Component, IBeginDragHandler, IEndDragHandler
{
    public bool wasInit;
    public int currentChild;
    public bool isLerp;
    private Vec2 lerpTo;
    private ScrollRect? scrollRect;
    private RectTransform? parent;
    private HorizontalLayoutGroup? horizontalLayoutGroup;
    private float childSpacing;
    private readonly List<RectTransform> childRects = new();
    public Button? nextBt;
    public Button? preBt;
    public int subMaxChild = 2;
    public float minDistance = 1f;
    public float decelerationRate;

    public Vec2 LerpTarget => lerpTo;

    protected override void Start()
    {
        wasInit = false;
        scrollRect = GetComponent<ScrollRect>();
        if (SceneObject.Children.Count == 0) return;
        parent = SceneObject.Children[0].RectTransform;
        if (parent == null) return;
        horizontalLayoutGroup = parent.SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (horizontalLayoutGroup == null) return;
        childSpacing = horizontalLayoutGroup.spacing;
        childRects.Clear();
        foreach (var child in parent.SceneObject.Children)
            if (child.RectTransform != null) childRects.Add(child.RectTransform);
        nextBt?.onClick.AddListener(OnNextBtClk);
        preBt?.onClick.AddListener(OnPreBtClk);
        SetPosition();
        wasInit = true;
    }

    protected override void Update()
    {
        if (!wasInit || !isLerp || parent == null) return;
        float t = MathF.Min(decelerationRate * Time.deltaTime, 1f);
        parent.anchoredPosition = Vec2.Lerp(parent.anchoredPosition, lerpTo, t);
        if ((parent.anchoredPosition - lerpTo).SqrLength < minDistance)
        {
            parent.anchoredPosition = lerpTo;
            isLerp = false;
            if (scrollRect != null) scrollRect.velocity = Vec2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isLerp = false;
        lerpTo = Vec2.Zero;
    }

    public void OnEndDrag(PointerEventData e) => SetPosition();

    public void OnNextBtClk() => Step(1);

    public void OnPreBtClk() => Step(-1);

    private void Step(int by)
    {
        currentChild = Clamp(currentChild + by);
        lerpTo = new Vec2(GetHorizontalAnchor(), 0);
        isLerp = true;
    }

    public void SetPosition()
    {
        currentChild = GetNearestChild();
        lerpTo = new Vec2(GetHorizontalAnchor(), 0);
        isLerp = true;
    }

    /// <summary>Settles the strip on <paramref name="child"/> (clamped as the buttons are), for a strip that follows something else.</summary>
    public void SettleOn(int child)
    {
        currentChild = Clamp(child);
        lerpTo = new Vec2(GetHorizontalAnchor(), 0);
        isLerp = true;
    }

    public int GetNearestChild()
    {
        int n = childRects.Count;
        float x = parent?.anchoredPosition.x ?? 0;
        float acc = n - 1;
        int result = 0;
        for (int i = 0; i < n; i++)
        {
            float step = childRects[i].rect.width + childSpacing;
            acc += step;
            if (acc >= step * 0.5f - x)
            {
                result = i;
                break;
            }
        }
        return Clamp(result);
    }

    public float GetHorizontalAnchor()
    {
        float sum = 0;
        for (int i = 0; i < currentChild && i < childRects.Count; i++) sum += childRects[i].rect.width + childSpacing;
        return -sum;
    }

    // The lower bound first, then the upper: when more children are excluded than exist,
    // the upper bound (below 0) wins.
    private int Clamp(int child) => Math.Min(Math.Max(child, 0), childRects.Count - subMaxChild - 1);
}
