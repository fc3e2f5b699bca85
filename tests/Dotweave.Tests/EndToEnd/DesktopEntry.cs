using System.Text;

namespace Dotweave.Tests.EndToEnd;

/// <summary>Reads a desktop entry's command the way a desktop does: the Exec key, unescaped and split into arguments.</summary>
public static class DesktopEntry
{
    public static string[] Command(IEnumerable<string> lines)
    {
        bool inEntry = false;
        foreach (var line in lines)
        {
            if (line.StartsWith('[')) inEntry = line == "[Desktop Entry]";
            else if (inEntry && line.StartsWith("Exec=", StringComparison.Ordinal)) return Split(Unescape(line["Exec=".Length..]));
        }
        throw new InvalidDataException("no Exec key in the [Desktop Entry] group");
    }

    /// <summary>The string type's escapes: \s \n \t \r \\.</summary>
    private static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
            char c = value[++i];
            sb.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }

    /// <summary>Arguments split at spaces; a quoted one keeps its spaces and takes \" \` \$ \\ as those characters. Field codes are dropped, %% is %.</summary>
    private static string[] Split(string exec)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1])) current.Append(exec[++i]);
                else current.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ')
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else if (c == '%' && i + 1 < exec.Length)
            {
                if (exec[++i] == '%') current.Append('%');
            }
            else current.Append(c);
        }
        if (quoted) throw new InvalidDataException("an unclosed quote in Exec");
        if (any || current.Length > 0) args.Add(current.ToString());
        return args.ToArray();
    }
}
