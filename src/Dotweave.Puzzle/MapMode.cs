/*
 * Chooses the step table in MapNeighbours: four neighbours for squares, six for hexagons.
 */
namespace Dotweave.Puzzle;

/// <summary>Board geometry.</summary>
public enum MapMode
{
    Square = 0,
    Hexa = 1,
}
