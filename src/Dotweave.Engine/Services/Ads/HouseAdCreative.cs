namespace Dotweave.Engine.Services.Ads;

/// <summary>
/// What the house ads advertise: the product's name, its lines for each kind of ad, and its two
/// pictures (a small logo and a large picture for the full-page ads), painted on first use. The
/// game hands its own in through <see cref="HouseAdOptions.Creative"/>; left empty, the ads show
/// their frame and countdowns with no product in them.
/// </summary>
public sealed record HouseAdCreative
{
    public string Name { get; init; } = "";
    public string BannerLine { get; init; } = "";
    public string InterstitialLine { get; init; } = "";
    public string RewardedLine { get; init; } = "";
    /// <summary>The page a tapped banner opens: the title and line that say the product is already here.</summary>
    public string LandingTitle { get; init; } = "";
    public string LandingLine { get; init; } = "";
    public Func<Sprite>? Logo { get; init; }
    public Func<Sprite>? Picture { get; init; }
}
