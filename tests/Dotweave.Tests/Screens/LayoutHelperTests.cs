/*
 * Pins down how BigNumer.Format shortens a count: below 1000 it stays as it is, and above that it
 * is cut, not rounded, and given a suffix.
 */
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

public sealed class BigNumerTests
{
    /// <summary>
    /// With decimals, up to three digits are kept and trailing zeros dropped, so 1200000 gives
    /// 1.2M. The letters double from 10^15 (aa) and 10^18 (bb), so the largest ulong, about 18.4 *
    /// 10^18, gives 18bb.
    /// </summary>
    [Theory]
    [InlineData(999UL, false, "999")]
    [InlineData(999UL, true, "999")]
    [InlineData(1000UL, false, "1K")]
    [InlineData(1000UL, true, "1K")]
    [InlineData(1001UL, true, "1.001K")]
    [InlineData(1999UL, false, "1K")]
    [InlineData(1999UL, true, "1.999K")]
    [InlineData(999999UL, true, "999.999K")]
    [InlineData(1234567UL, false, "1M")]
    [InlineData(1234567UL, true, "1.234M")]
    [InlineData(1200000UL, true, "1.2M")]
    [InlineData(1000000UL, true, "1M")]
    [InlineData(2500000000UL, false, "2B")]
    [InlineData(2500000000UL, true, "2.5B")]
    [InlineData(1000000000000000UL, false, "1aa")]
    [InlineData(999999999999999999UL, false, "999aa")]
    [InlineData(ulong.MaxValue, false, "18bb")]
    public void Formats_large_counts_with_a_short_suffix_truncating(ulong number, bool isDecimal, string expected) =>
        Assert.Equal(expected, BigNumer.Format(number, isDecimal));
}
