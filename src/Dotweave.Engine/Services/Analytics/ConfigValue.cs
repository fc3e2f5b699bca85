using System.Globalization;

namespace Dotweave.Engine.Services.Analytics;

/// <summary>A remote-configuration value, kept as text and read as the type the caller wants.</summary>
public readonly record struct ConfigValue(string StringValue, ConfigValueSource Source)
{
    /// <summary>The value as a 64-bit integer; 0 when the text is not one.</summary>
    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(d) < 9.2e18 ? (long)d
        : 0;
}
