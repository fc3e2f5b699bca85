global using Dotweave.Puzzle;
// Node ids and board sizes are the puzzle's; the engine's own pair only measures pixels.
global using Int2 = Dotweave.Puzzle.Int2;
