namespace Dotweave.Engine.Services.Ads;

/// <summary>A banner size the network knows by name; "SMART" spans the screen's width.</summary>
public sealed record AdBannerSize(string Name)
{
    public static readonly AdBannerSize Smart = new("SMART");
}
