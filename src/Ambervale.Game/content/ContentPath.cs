using System.Buffers;
using System.Globalization;
using System.Text;

namespace Ambervale.Game.Content;

/// <summary>One step of a JSON path: a key of an object or an index into a list.</summary>
public readonly record struct ContentPathStep(string? Key, int Index)
{
    public bool IsKey => Key is not null;
}

/// <summary>
/// JSON paths in the notation System.Text.Json reports them in: "$" for the file's top, ".key" for
/// a key ("['key']" when it holds a dot, a space, a quote or a bracket) and "[3]" for a list entry.
/// </summary>
public static class ContentPath
{
    public const string Root = "$";

    private static readonly SearchValues<char> Special = SearchValues.Create(".'\"[]()/\\ \t\n\r\f\b");

    public static string Member(string parent, string key) =>
        key.AsSpan().IndexOfAny(Special) < 0
            ? parent + "." + key
            : parent + "['" + key.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "']";

    public static string Item(string parent, int index) => string.Create(CultureInfo.InvariantCulture, $"{parent}[{index}]");

    /// <summary>The steps of a path written by <see cref="Member"/> and <see cref="Item"/> (or by System.Text.Json).</summary>
    public static List<ContentPathStep> Steps(string path)
    {
        var steps = new List<ContentPathStep>();
        int i = path.StartsWith(Root, StringComparison.Ordinal) ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                steps.Add(new ContentPathStep(path[(i + 1)..end], -1));
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                var key = new StringBuilder();
                int j = i + 2;
                for (; j < path.Length && !(path[j] == '\'' && j + 1 < path.Length && path[j + 1] == ']'); j++)
                {
                    if (path[j] == '\\' && j + 1 < path.Length) j++;
                    key.Append(path[j]);
                }
                steps.Add(new ContentPathStep(key.ToString(), -1));
                i = j + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0) break;
                steps.Add(new ContentPathStep(null, int.Parse(path.AsSpan(i + 1, end - i - 1), CultureInfo.InvariantCulture)));
                i = end + 1;
            }
            else break;
        }
        return steps;
    }

    /// <summary>The path of the first <paramref name="count"/> steps.</summary>
    public static string Of(IReadOnlyList<ContentPathStep> steps, int count)
    {
        string path = Root;
        for (int i = 0; i < count; i++) path = steps[i].IsKey ? Member(path, steps[i].Key!) : Item(path, steps[i].Index);
        return path;
    }
}
