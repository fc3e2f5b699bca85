namespace Dotweave.Tests.Board;

/// <summary>
/// Small fixture levels written as pictures: rows from the top, one token per node.
/// "." any-colour single, "sN" single for colour N, "h" hidden, "SN" start of colour N,
/// "M" / "MAB" multi (first path A, second B, 0 for any), "T" / "TN" teleport.
/// </summary>
public static class BoardLevels
{
    public static Level Parse(MapMode mode, string picture, params (int color, (int x, int y)[] dots)[] hints)
    {
        var rows = picture.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var tokens = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int h = tokens.Length, w = tokens[0].Length;
        var map = new Map { levelMode = mode, size = new Int2(w, h) };
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                map.dots.Add(Dot(tokens[h - 1 - y][x]));
        foreach (var (color, dots) in hints)
            map.hint.hintColors.Add(new HintColor { colorIndex = color, dots = dots.Select(d => new Int2(d.x, d.y)).ToList() });
        return new Level { map = map };
    }

    private static MapDot Dot(string t)
    {
        int Arg(int i) => t.Length > i ? t[i] - '0' : 0;
        return t[0] switch
        {
            '.' => new MapDot { dotMode = DotMode.Single },
            's' => new MapDot { dotMode = DotMode.Single, colorIndexs = new() { Arg(1), 0 } },
            'h' => new MapDot { dotMode = DotMode.Hide },
            'S' => new MapDot { dotMode = DotMode.Start, colorIndexs = new() { Arg(1), 0 } },
            'M' => new MapDot { dotMode = DotMode.Multi, colorIndexs = new() { Arg(1), Arg(2) } },
            'T' => new MapDot { dotMode = DotMode.Teleport, colorIndexs = new() { Arg(1), 0 } },
            _ => throw new ArgumentException($"unknown token {t}"),
        };
    }

    /// <summary>Two paths: colour 1 (0,0) up the left and along the top (5 nodes), colour 2 from (1,0) round the lower right (4 nodes).</summary>
    public static Level TwoPathsSquare() => Parse(MapMode.Square, @"
        . . .
        . . .
        S1 S2 .",
        (1, new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) }),
        (2, new[] { (1, 0), (2, 0), (2, 1), (1, 1) }));

    public static readonly (int x, int y)[] TwoPathsSquareColor1 = { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) };
    public static readonly (int x, int y)[] TwoPathsSquareColor2 = { (1, 0), (2, 0), (2, 1), (1, 1) };

    /// <summary>A hexagonal board of two columns, one path that uses every direction but straight down.</summary>
    public static Level SmallHexa() => Parse(MapMode.Hexa, @"
        . .
        . .
        S1 .",
        (1, HexaPath));

    public static readonly (int x, int y)[] HexaPath = { (0, 0), (1, 0), (1, 1), (0, 1), (0, 2), (1, 2) };

    /// <summary>S A h B e: entering A carries the path to B.</summary>
    public static Level TeleportRow() => Parse(MapMode.Square, "S1 T h T .");

    /// <summary>Two paths crossing at a multi node in the middle; nothing else to fill.</summary>
    public static Level Crossing() => Parse(MapMode.Square, @"
        h h h
        S1 M .
        h S2 h");
}
