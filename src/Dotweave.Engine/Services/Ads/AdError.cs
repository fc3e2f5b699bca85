namespace Dotweave.Engine.Services.Ads;

/// <summary>Why an ad could not be loaded or shown: a code and a description for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Description} ({Code})";
}
