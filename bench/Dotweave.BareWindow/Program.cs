using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The baselines for the window figures: a bare Raylib-cs program with the game's window flags
// (540x960, resizable, high-DPI, 4x multisampling, no vsync, no frame cap), built like the game.
//   first-frame                      draws one frame and prints the milliseconds since the process started
//   draw SPRITES LINES POINTS TEXTS RECTS SECONDS
//                                    draws that many circles (as textured quads, like the game's sprites),
//                                    line strips of POINTS points, texts and rectangles each frame and
//                                    prints the frames per second over the last SECONDS - 1 seconds
string mode = args.Length > 0 ? args[0] : "first-frame";
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Dotweave bare");
Raylib.SetTargetFPS(0);
if (mode == "first-frame")
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(16, 20, 38, 255));
    Raylib.EndDrawing();
    double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    Console.WriteLine(ms.ToString("0", CultureInfo.InvariantCulture));
    Raylib.CloseWindow();
    return 0;
}

int At(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
int sprites = At(1, 200), lines = At(2, 10), points = At(3, 20), texts = At(4, 10), rects = At(5, 10), seconds = At(6, 6);

var image = Raylib.GenImageColor(128, 128, new Color(0, 0, 0, 0));
Raylib.ImageDrawCircle(ref image, 64, 64, 62, Color.White);
var circle = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.SetTextureFilter(circle, TextureFilter.Bilinear);

var strip = new Vector2[points];
var clock = Stopwatch.StartNew();
long frames = 0;
double countFrom = 1;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    float t = (float)clock.Elapsed.TotalSeconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(16, 20, 38, 255));
    for (int i = 0; i < rects; i++) Raylib.DrawRectangle(20 + i % 5 * 100, 20 + i / 5 * 60, 90, 50, new Color(60, 60, 90, 200));
    for (int i = 0; i < sprites; i++)
    {
        float x = 30 + i % 10 * 50 + MathF.Sin(t + i) * 2, y = 120 + i / 10 % 14 * 55;
        Raylib.DrawTexturePro(circle, new Rectangle(0, 0, 128, 128), new Rectangle(x, y, 44, 44), new Vector2(22, 22), 0, new Color(255, 180, 60, 230));
    }
    for (int l = 0; l < lines; l++)
    {
        for (int p = 0; p < points; p++) strip[p] = new Vector2(40 + p * 45 % 460, 150 + l * 60 + (p / 10) * 50 + MathF.Sin(t) * 3);
        Raylib.DrawSplineLinear(strip, points, 18, new Color(90, 200, 240, 255));
    }
    for (int i = 0; i < texts; i++) Raylib.DrawText("Chapter 1 - Level 1", 20 + i % 3 * 170, 880 - i / 3 * 30, 24, Color.White);
    Raylib.EndDrawing();
    if (clock.Elapsed.TotalSeconds >= countFrom) frames++;
}
double measured = clock.Elapsed.TotalSeconds - countFrom;
Console.WriteLine((frames / Math.Max(0.001, measured)).ToString("0.0", CultureInfo.InvariantCulture));
Raylib.UnloadTexture(circle);
Raylib.CloseWindow();
return 0;
