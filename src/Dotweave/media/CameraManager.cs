namespace Dotweave.Media;

/// <summary>Marks the camera rig; it has no behaviour of its own.</summary>
public sealed class CameraManager : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
