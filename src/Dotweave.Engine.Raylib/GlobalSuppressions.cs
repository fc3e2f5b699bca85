// The names and shapes the game's reference design fixes keep these rules quiet, each for its own member only.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Dotweave.Engine.Raylib.LineVertex.Color", Justification = "vertex layout the native side reads")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Dotweave.Engine.Raylib.LineVertex.Position", Justification = "vertex layout the native side reads")]
[assembly: SuppressMessage("Performance", "CA1861", Scope = "member", Target = "~M:Dotweave.Engine.Raylib.RaylibFonts.Codepoints", Justification = "the list of glyphs is made once, when the fonts load")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Dotweave.Engine.Raylib.RaylibPlatform.CaptureWindow", Justification = "the platform captures its own window; it needs the window to exist")]
