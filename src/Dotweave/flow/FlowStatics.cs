namespace Dotweave.Flow;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class FlowStatics
{
    internal static void Reset()
    {
    }
}
