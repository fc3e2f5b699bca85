/*
 * Tells two board shapes apart by number; an unset value reads as Square.
 */
namespace Dotweave.Board;

/// <summary>Board geometry.</summary>
public enum MapMode
{
    Square = 0,
    Hexa = 1,
}
