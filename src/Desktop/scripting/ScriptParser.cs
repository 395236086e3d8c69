using System.Text;

namespace CamberCity.Desktop.Scripting;

/// <summary>One command of a script as written: its line number, name and arguments (quotes removed).</summary>
public sealed record ScriptLine(int Number, string Name, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Name : Name + " " + string.Join(' ', Args);
}

/// <summary>A script that cannot run, or a step that failed; the message reads "script line N: reason".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason, int exitCode = ExitCodes.ScriptError)
        : base($"script line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
        ExitCode = exitCode;
    }

    public int Line { get; }
    public string Reason { get; }
    public int ExitCode { get; }
}

/// <summary>
/// Splits a script into commands: one a line, words separated by spaces, "double quotes" around words
/// with spaces (\" and \\ inside quotes), and # starting a comment outside quotes.
/// </summary>
public static class ScriptParser
{
    public static List<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var words = new List<string>();
        var word = new StringBuilder();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            words.Clear();
            Tokenize(raw.TrimEnd('\r'), number, words, word);
            if (words.Count == 0) continue;
            lines.Add(new ScriptLine(number, words[0].ToLowerInvariant(), words.GetRange(1, words.Count - 1)));
        }
        return lines;
    }

    private static void Tokenize(string line, int number, List<string> words, StringBuilder word)
    {
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') return;
            word.Clear();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i++];
                    if (q == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\'))
                    {
                        word.Append(line[i++]);
                        continue;
                    }
                    if (q == '"') { closed = true; break; }
                    word.Append(q);
                }
                if (!closed) throw new ScriptException(number, "a quote is not closed");
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                    throw new ScriptException(number, "a closing quote must be followed by a space");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    if (line[i] == '"') throw new ScriptException(number, "a quote in the middle of a word");
                    word.Append(line[i++]);
                }
            }
            words.Add(word.ToString());
        }
    }
}
