/*
 * Keys both the designer's clip list and the synthesized clips, where Default has no entry.
 */
namespace Dotweave.Media;

/// <summary>The game's sounds by name.</summary>
public enum ClipName
{
    Default = 0,
    Background = 1,
    ButtonClick = 2,
    Rate1 = 3,
    Rate2 = 4,
    Rate3 = 5,
    Rate4 = 6,
    Rate5 = 7,
    Shutter = 8,
    Zindle = 9,
    Teleport = 10,
    RemoveDots = 11,
    Completed = 12,
}
