namespace Dotweave.Engine;

/// <summary>Something a layout group or fitter can ask for its preferred size (texts, images, groups).</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}
