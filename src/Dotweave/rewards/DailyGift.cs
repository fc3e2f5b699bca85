namespace Dotweave.Rewards;

/// <summary>
/// One day of the gift cycle, made by the designer. The texts follow the counts and the payment
/// follows <see cref="type"/>, so the designer keeps the two in step.
/// </summary>
public sealed class DailyGift
{
    public DailyGiftType type;
    public Sprite? dailySprite;
    public int hints;
    public int skips;
}
