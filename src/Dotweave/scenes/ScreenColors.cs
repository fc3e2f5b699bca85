/*
 * Named colours that UiKit reads by role: Ink for button captions, Text for icons, Chip for round
 * buttons. The yellow, blue and red values are also written out inside ScreenIcons, so a change
 * here leaves the logo and the filled rating star as they are.
 */
namespace Dotweave.Scenes;

/// <summary>The screens' palette: a dark, calm night blue with a few vivid accents.</summary>
public static class ScreenColors
{
    public static readonly Color Ink = Color.FromHex(0x1B1D33);
    public static readonly Color Text = Color.FromHex(0xF2F4FA);
    public static readonly Color TextDim = Color.FromHex(0xA9AFCB);
    public static readonly Color CardText = Color.FromHex(0x24223F);
    public static readonly Color CardTextDim = Color.FromHex(0x5E5C7A);
    public static readonly Color Card = Color.FromHex(0xF7F6FC);
    public static readonly Color Chip = Color.FromHex(0x3B3A5E);
    public static readonly Color Yellow = Color.FromHex(0xFFC53D);
    public static readonly Color Blue = Color.FromHex(0x45A2FF);
    public static readonly Color Red = Color.FromHex(0xFF5C63);
    public static readonly Color Green = Color.FromHex(0x35C98E);
    public static readonly Color Locked = Color.FromHex(0x4A4A6E);
    /// <summary>
    /// The fourth number is opacity: 0.72 lets 28% of the screen behind a popup show through.
    /// </summary>
    public static readonly Color Veil = new(0.03f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Disabled = Color.FromHex(0xC9C8D8);
}
