namespace Dotweave.Engine;

/// <summary>
/// An orthographic camera looking down the z axis. Its orthographic size is half the visible
/// height in world units. A camera with a target renders into it instead of the window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public bool orthographic = true;
    public Color backgroundColor = new(0.08f, 0.09f, 0.12f, 1f);
    /// <summary>Fill the target with <see cref="backgroundColor"/> before drawing.</summary>
    public bool clearWithBackground = true;
    public RenderTexture? targetTexture;
    /// <summary>Layers this camera draws; null draws every layer but "UI".</summary>
    public string[]? cullingLayers;
    /// <summary>Cameras draw in increasing depth.</summary>
    public int depth;

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, Host.ScreenSize.x);
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, Host.ScreenSize.y);
    public float aspect => pixelWidth / (float)pixelHeight;

    public bool Draws(string layer)
    {
        if (cullingLayers == null) return layer != SceneLayers.UI;
        foreach (var l in cullingLayers)
            if (l == layer) return true;
        return false;
    }

    /// <summary>World point to this camera's pixels (origin lower-left).</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var c = Transform.position;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vec3(
            ((world.x - c.x) / halfW * 0.5f + 0.5f) * pixelWidth,
            ((world.y - c.y) / halfH * 0.5f + 0.5f) * pixelHeight,
            world.z - c.z);
    }

    /// <summary>This camera's pixels (origin lower-left) to a world point on the z = 0 plane.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var c = Transform.position;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vec3(
            c.x + (screen.x / pixelWidth - 0.5f) * 2f * halfW,
            c.y + (screen.y / pixelHeight - 0.5f) * 2f * halfH,
            0);
    }

    /// <summary>Pixels per world unit at the current size.</summary>
    public float PixelsPerUnit => pixelHeight / (2f * orthographicSize);

    /// <summary>Renders into <see cref="targetTexture"/> now (the engine does it each frame for enabled cameras).</summary>
    public void Render() => Host.RenderCamera(this);
}
