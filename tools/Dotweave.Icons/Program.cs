using Dotweave.Engine;
using Dotweave.Media;

// dotnet run --project tools/Dotweave.Icons -- DIR NAME
// writes DIR/hicolor/SIZExSIZE/apps/NAME.png for every size an icon theme looks in.
if (args.Length != 2 || args[1].Length == 0 || args[1].IndexOfAny(['/', '\\']) >= 0)
{
    Console.Error.WriteLine("usage: Dotweave.Icons DIR NAME   (NAME without .png, no slashes)");
    return 2;
}
foreach (var size in IconSizes.Theme)
{
    var dir = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, args[1] + ".png"), Png.Encode(AppIcon.Paint(size)));
}
Console.WriteLine($"{IconSizes.Theme.Length} icons written under {Path.Combine(args[0], "hicolor")}");
return 0;

/// <summary>The sizes the hicolor theme's menus, docks and launchers ask for.</summary>
internal static class IconSizes
{
    public static readonly int[] Theme = [16, 22, 24, 32, 48, 64, 128, 256, 512];
}
