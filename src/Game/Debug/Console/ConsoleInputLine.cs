namespace CrowdCruiser.Debug;

/// <summary>
/// The console's line being typed: text added at the end, Backspace, a history of submitted
/// lines browsed with up and down (the draft comes back past the newest), and completion of the
/// command name from a list of names.
/// </summary>
public sealed class ConsoleInputLine
{
    public const int HISTORY_LIMIT = 50;

    readonly List<string> history = new();
    int historyIndex = -1;
    string draft = string.Empty;

    public string Text { get; private set; } = string.Empty;

    /// <summary>Submitted lines, oldest first.</summary>
    public IReadOnlyList<string> History => history;

    public void Type(string text)
    {
        if (text.Length > 0)
        {
            Text += text;
            historyIndex = -1;
        }
    }

    /// <summary>Removes the last character (a surrogate pair as one).</summary>
    public void Backspace()
    {
        if (Text.Length == 0)
        {
            return;
        }
        var cut = Text.Length >= 2 && char.IsSurrogatePair(Text[^2], Text[^1]) ? 2 : 1;
        Text = Text[..^cut];
        historyIndex = -1;
    }

    /// <summary>Shows the previous submitted line; the first step keeps the draft for <see cref="HistoryDown"/>.</summary>
    public void HistoryUp()
    {
        if (history.Count == 0)
        {
            return;
        }
        if (historyIndex == -1)
        {
            draft = Text;
            historyIndex = history.Count - 1;
        }
        else if (historyIndex > 0)
        {
            historyIndex--;
        }
        Text = history[historyIndex];
    }

    /// <summary>Shows the next submitted line, or the draft past the newest one.</summary>
    public void HistoryDown()
    {
        if (historyIndex == -1)
        {
            return;
        }
        historyIndex++;
        if (historyIndex == history.Count)
        {
            historyIndex = -1;
            Text = draft;
            return;
        }
        Text = history[historyIndex];
    }

    /// <summary>
    /// Completes the command name being typed (the line's first word, before any blank). One match
    /// becomes the whole name and a blank; several extend the text to what they share. Returns the
    /// matching names in order, so the caller can list them.
    /// </summary>
    public IReadOnlyList<string> Complete(IEnumerable<string> names)
    {
        if (Text.Any(char.IsWhiteSpace))
        {
            return [];
        }
        var prefix = Text;
        var matches = names
            .Where(n => n.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .OrderBy(n => n, StringComparer.OrdinalIgnoreCase)
            .ToList();
        if (matches.Count == 1)
        {
            Text = matches[0] + " ";
        }
        else if (matches.Count > 1)
        {
            var shared = SharedPrefix(matches);
            if (shared.Length > prefix.Length)
            {
                Text = shared;
            }
        }
        historyIndex = -1;
        return matches;
    }

    /// <summary>Takes the line out for running: a line with text joins the history (not twice in a row).</summary>
    public string Submit()
    {
        var line = Text.Trim();
        Text = string.Empty;
        historyIndex = -1;
        draft = string.Empty;
        if (line.Length > 0 && (history.Count == 0 || history[^1] != line))
        {
            if (history.Count == HISTORY_LIMIT)
            {
                history.RemoveAt(0);
            }
            history.Add(line);
        }
        return line;
    }

    static string SharedPrefix(List<string> names)
    {
        var length = names[0].Length;
        for (var i = 1; i < names.Count; i++)
        {
            length = Math.Min(length, names[i].Length);
            for (var c = 0; c < length; c++)
            {
                if (char.ToLowerInvariant(names[0][c]) != char.ToLowerInvariant(names[i][c]))
                {
                    length = c;
                    break;
                }
            }
        }
        return names[0][..length];
    }
}
