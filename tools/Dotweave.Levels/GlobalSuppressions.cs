// The names and shapes the game's reference design fixes keep these rules quiet, each for its own member only.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Dotweave.Levels.Generating.LevelGenerator.SplitLongest(System.Collections.Generic.List{System.Collections.Generic.List{System.Int32}},System.Collections.Generic.List{System.Int32},System.Collections.Generic.HashSet{System.Int32},System.Int32)", Justification = "a step of this generator's own run")]
