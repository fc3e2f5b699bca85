namespace Dotweave.Rewards;

/// <summary>Which counts of a daily gift the double reward popup pays.</summary>
public enum DailyGiftType
{
    Hints = 0,
    Skips = 1,
    Both = 2,
}
