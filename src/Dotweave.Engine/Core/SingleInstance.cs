namespace Dotweave.Engine;

/// <summary>The managers' single-instance rule: the first copy registers, later copies destroy their own object.</summary>
public static class SingleInstance
{
    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="slot"/> when it is empty (or holds a
    /// destroyed component) and returns true; otherwise destroys <paramref name="self"/>'s scene
    /// object and returns false.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot == null || slot.IsDestroyed || slot == self)
        {
            slot = self;
            return true;
        }
        self.SceneObject.Destroy();
        return false;
    }
}
