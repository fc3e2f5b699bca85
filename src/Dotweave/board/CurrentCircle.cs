namespace Dotweave.Board;

/// <summary>The head marker of a path: it rests on the path's end and follows the finger while dragged.</summary>
public sealed class CurrentCircle : Component
{
    public Transform? trans;
    public Animator? anim;
    public SpriteRenderer? gfx;

    public void OnStart(Vec2 pos, Color color)
    {
        trans = Transform;
        anim = GetComponent<Animator>();
        Move(pos);
        if (gfx != null) gfx.color = color;
        SetAnim(false);
    }

    public void Move(Vec2 pos) => (trans ?? Transform).position = new Vec3(pos.x, pos.y, 0);

    public void SetAnim(bool isSelecting) => anim?.SetBool("isSelecting", isSelecting);
}
