using System.Globalization;

namespace Dotweave.Screens;

/// <summary>Writes large counts short: 1234567 as 1M, or 1.234M with decimals.</summary>
public static class BigNumer
{
    private static readonly string[] Suffixes =
    {
        "K", "M", "B", "T",
        "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm",
        "nn", "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz",
    };

    public static string Format(ulong number, bool isDecimal)
    {
        if (number < 1000) return number.ToString(CultureInfo.InvariantCulture);
        // Grow the scale by dividing the number rather than multiplying the scale, so the largest
        // 64-bit values never overflow it.
        ulong scale = 1000;
        int k = 1;
        while (number / scale >= 1000)
        {
            scale *= 1000;
            k++;
        }
        string suffix = Suffixes[k - 1];
        ulong whole = number / scale;
        if (!isDecimal) return whole.ToString(CultureInfo.InvariantCulture) + suffix;
        ulong digits = number / (scale / 1000) % 1000;
        float value = whole + digits / 1000f;
        // Pinned to the invariant format: the same count reads the same on every machine.
        return value.ToString("G7", CultureInfo.InvariantCulture) + suffix;
    }
}
