/*
 * Builds the text in memory and returns it, leaving output to the caller. Render draws two grids
 * through Grid, which owns the layout and asks a passed function for each node's label: BoardLabel
 * for the board, then a lookup in the table Solution makes from the hint. The path lists follow,
 * read straight from the hint, with IsJump choosing the separator. Nothing is kept between calls.
 */
using System.Text;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Showing;

/// <summary>
/// A level as text: the board as the player sees it, then the solution on the same grid and as
/// lists of nodes. Row 0 is at the bottom, as on screen; on a hexagonal board the odd columns
/// are drawn half a row lower.
/// </summary>
public static class LevelPrinter
{
    /// <summary>
    /// Counts the trailing space, so a label has four characters; blank cells must take the same
    /// width or the columns drift.
    /// </summary>
    private const int CellWidth = 5;

    public static string Render(Level level, int position)
    {
        var sb = new StringBuilder();
        var map = level.map;
        sb.Append($"level {position} (index {level.index}, typeIndex {level.typeIndex}){(level.hintEnable ? ", hint shown from the start" : "")}\n");
        if (map == null) return sb.Append("no board\n").ToString();
        sb.Append($"{map.levelMode} board, {map.size.x} columns x {map.size.y} rows\n\n");
        sb.Append("Board   S3 start of colour 3   ..  any colour   =3 only colour 3   M / M3.2 crossing (first.second colour)\n");
        sb.Append("        T / T3 teleport        (blank) hidden\n");
        sb.Append(Grid(map, id => BoardLabel(map.GetMapDot(id))));

        var through = Solution(map);
        sb.Append("\nSolution (colour through each node; a crossing shows both)\n");
        // A single, crossing or teleport node that no hint path visits shows "?"; other unvisited
        // nodes stay blank.
        sb.Append(Grid(map, id => through.TryGetValue(id, out var cs) ? string.Join("+", cs) : map.GetMapDot(id)?.dotMode is DotMode.Single or DotMode.Multi or DotMode.Teleport ? "?" : ""));
        sb.Append('\n');
        foreach (var hc in map.hint?.hintColors ?? new List<HintColor>())
        {
            if (hc?.dots == null) continue;
            sb.Append($"colour {hc.colorIndex}: ");
            for (int i = 0; i < hc.dots.Count; i++)
            {
                if (i > 0) sb.Append(IsJump(map, hc.dots, i) ? " ~> " : " ");
                sb.Append($"{hc.dots[i].x},{hc.dots[i].y}");
            }
            sb.Append($"  ({hc.dots.Count} nodes)\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Needs i of at least 1, as it looks back one node. Teleports that are neighbours on the board
    /// count as a plain step.
    /// </summary>
    private static bool IsJump(Map map, List<Int2> ids, int i) =>
        map.GetMapDot(ids[i - 1])?.dotMode == DotMode.Teleport && map.GetMapDot(ids[i])?.dotMode == DotMode.Teleport
        && !MapNeighbours.AreNeighbours(map.levelMode, ids[i - 1], ids[i]);

    /// <summary>
    /// Colours are added in hint order and repeats are kept, so a node visited by colours 1 and 3
    /// reads "1+3".
    /// </summary>
    private static Dictionary<Int2, List<int>> Solution(Map map)
    {
        var through = new Dictionary<Int2, List<int>>();
        foreach (var hc in map.hint?.hintColors ?? new List<HintColor>())
            foreach (var id in hc?.dots ?? new List<Int2>())
            {
                if (!through.TryGetValue(id, out var list)) through[id] = list = new List<int>();
                list.Add(hc!.colorIndex);
            }
        return through;
    }

    private static string BoardLabel(MapDot? dot)
    {
        // Both entries are read below, so a shorter list must leave here.
        if (dot == null || dot.colorIndexs == null || dot.colorIndexs.Count < 2) return "";
        int a = dot.colorIndexs[0], b = dot.colorIndexs[1];
        return dot.dotMode switch
        {
            DotMode.Hide => "",
            DotMode.Start => $"S{a}",
            DotMode.Single => a == 0 ? ".." : $"={a}",
            DotMode.Multi => a == 0 && b == 0 ? "M" : $"M{a}.{b}",
            DotMode.Teleport => a == 0 ? "T" : $"T{a}",
            _ => "?",
        };
    }

    private static string Grid(Map map, Func<Int2, string> label)
    {
        int w = map.size.x, h = map.size.y;
        bool hexa = map.levelMode == MapMode.Hexa;
        // Square boards take one text line per row; hexagonal ones two, so odd columns can sit half a row lower.
        int lines = hexa ? h * 2 + 1 : h;
        var sb = new StringBuilder();
        for (int line = lines - 1; line >= 0; line--)
        {
            // Either prefix is four characters wide, matching the footer's indent, so column
            // numbers stand under their cells.
            var row = new StringBuilder(hexa ? "    " : $"{line,3} ");
            for (int x = 0; x < w; x++)
            {
                int y;
                if (!hexa) y = line;
                else
                {
                    int shifted = line - ((x & 1) == 1 ? 0 : 1);
                    if (shifted < 0 || shifted % 2 != 0) { row.Append(' ', CellWidth); continue; }
                    y = shifted / 2;
                }
                if (y < 0 || y >= h) { row.Append(' ', CellWidth); continue; }
                row.Append(Pad(label(new Int2(x, y))));
            }
            if (hexa && line > 0 && (line - 1) % 2 == 0) row.Append($"  row {(line - 1) / 2} (even columns)");
            sb.Append(row.ToString().TrimEnd()).Append('\n');
        }
        var footer = new StringBuilder("    ");
        for (int x = 0; x < w; x++) footer.Append(Pad(x.ToString()));
        sb.Append(footer.ToString().TrimEnd()).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Right-aligns short labels and cuts long ones to four characters: "S3" becomes "  S3 ",
    /// "M10.2" becomes "M10. ".
    /// </summary>
    private static string Pad(string s) => s.Length >= CellWidth ? s[..(CellWidth - 1)] + " " : s.PadLeft(CellWidth - 1) + " ";
}
