using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Dotweave.Puzzle;

/// <summary>
/// Reads and writes a level file: a JSON array of levels whose field names are the level records'
/// own, with every board's node entries in column order.
/// </summary>
public static partial class LevelFile
{
    /// <summary>Reads every level of <paramref name="path"/>; a file that cannot be read or parsed throws <see cref="LevelFileException"/>.</summary>
    public static List<Level> Read(string path)
    {
        string json;
        try
        {
            json = ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFileException(path, new LevelFinding(-1, "", "cannot be read: " + e.Message), e);
        }
        return Parse(json, path);
    }

    /// <summary>
    /// The file's text, refusing a folder and anything longer than <see cref="LevelLimits.MaxFileBytes"/>
    /// before it is read. The read itself stops at the limit too, so a device that never ends
    /// (/dev/zero) costs no more than the limit.
    /// </summary>
    private static string ReadLimited(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long max = LevelLimits.MaxFileBytes;
        if (stream.CanSeek && stream.Length > max)
            throw new IOException($"it is {stream.Length} bytes long; a level file may be at most {max / (1024 * 1024)} MB");
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > max) throw new IOException($"it holds more than {max / (1024 * 1024)} MB; a level file may be at most {max / (1024 * 1024)} MB");
            buffer.Write(chunk, 0, n);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
        return new UTF8Encoding(false).GetString(bytes);
    }

    public static List<Level> Parse(string json, string file)
    {
        List<Level?>? levels;
        try
        {
            levels = JsonSerializer.Deserialize(json, LevelJsonContext.Default.ListLevel);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, FindingOf(e), e);
        }
        if (levels == null)
            throw new LevelFileException(file, new LevelFinding(-1, "", "holds null instead of an array of levels"));
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] == null)
                throw new LevelFileException(file, new LevelFinding(i, "", "is null"));
        return levels!;
    }

    /// <summary>Writes the levels so that the file replaces the old one whole or not at all.</summary>
    public static void Write(string path, IReadOnlyList<Level> levels)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        System.IO.File.WriteAllText(temp, ToJson(levels), new UTF8Encoding(false));
        System.IO.File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// One node entry and one solution path per line: the file stays small enough to diff and a
    /// designer can still find a node by its line.
    /// </summary>
    public static string ToJson(IReadOnlyList<Level> levels)
    {
        var sb = new StringBuilder();
        sb.Append("[\n");
        for (int i = 0; i < levels.Count; i++)
        {
            WriteLevel(sb, levels[i]);
            sb.Append(i + 1 < levels.Count ? ",\n" : "\n");
        }
        sb.Append("]\n");
        return sb.ToString();
    }

    private static void WriteLevel(StringBuilder sb, Level level)
    {
        sb.Append("  {\n");
        sb.Append("    \"index\": ").Append(Num(level.index)).Append(",\n");
        sb.Append("    \"type\": ").Append(Num((int)level.type)).Append(",\n");
        sb.Append("    \"typeIndex\": ").Append(Num(level.typeIndex)).Append(",\n");
        sb.Append("    \"hintEnable\": ").Append(level.hintEnable ? "true" : "false").Append(",\n");
        var map = level.map;
        if (map == null)
        {
            sb.Append("    \"map\": null\n  }");
            return;
        }
        sb.Append("    \"map\": {\n");
        sb.Append("      \"levelMode\": ").Append(Num((int)map.levelMode)).Append(",\n");
        sb.Append("      \"size\": ").Append(Point(map.size)).Append(",\n");
        sb.Append("      \"dots\": [");
        var dots = map.dots ?? new List<MapDot>();
        for (int i = 0; i < dots.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n").Append("        ");
            var dot = dots[i];
            if (dot == null) { sb.Append("null"); continue; }
            sb.Append("{\"dotMode\": ").Append(Num((int)dot.dotMode)).Append(", \"colorIndexs\": [");
            var entries = dot.colorIndexs ?? new List<int>();
            for (int k = 0; k < entries.Count; k++)
                sb.Append(k == 0 ? "" : ", ").Append(Num(entries[k]));
            sb.Append("]}");
        }
        sb.Append(dots.Count > 0 ? "\n      ],\n" : "],\n");
        sb.Append("      \"hint\": {\n        \"hintColors\": [");
        var colors = map.hint?.hintColors ?? new List<HintColor>();
        for (int i = 0; i < colors.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n").Append("          ");
            var hc = colors[i];
            if (hc == null) { sb.Append("null"); continue; }
            sb.Append("{\"colorIndex\": ").Append(Num(hc.colorIndex)).Append(", \"dots\": [");
            var ids = hc.dots ?? new List<Int2>();
            for (int k = 0; k < ids.Count; k++)
                sb.Append(k == 0 ? "" : ", ").Append(Point(ids[k]));
            sb.Append("]}");
        }
        sb.Append(colors.Count > 0 ? "\n        ]\n" : "]\n");
        sb.Append("      }\n    }\n  }");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Point(Int2 p) => $"{{\"x\": {Num(p.x)}, \"y\": {Num(p.y)}}}";

    /// <summary>Turns the serializer's "$[3].map.dots[2].dotMode" into level 3, field map.dots[2].dotMode.</summary>
    private static LevelFinding FindingOf(JsonException e)
    {
        var path = e.Path ?? "$";
        int level = -1;
        string field = "";
        var m = LevelPath().Match(path);
        if (m.Success)
        {
            level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            field = m.Groups[2].Value;
        }
        var line = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}: " : "";
        var what = e.InnerException is FormatException or InvalidOperationException or OverflowException
            || e.Message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)
            ? "has a value of the wrong kind"
            : FirstSentence(e.Message);
        return new LevelFinding(level, field, line + what);
    }

    private static string FirstSentence(string message)
    {
        // The serializer appends its own "Path: ... | LineNumber: ..." which the finding already says.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    [GeneratedRegex(@"^\$\[(\d+)\]\.?(.*)$")]
    private static partial Regex LevelPath();
}
