/*
 * Splits label text with colour tags into coloured runs, or reduces it to plain text. Parse scans
 * left to right, cutting a run at each tag it recognises and stacking the enclosing colours; Strip
 * joins the runs Parse returns, so both agree on what counts as a tag.
 */
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>Colour tags in label text: &lt;color=#RRGGBB&gt;…&lt;/color&gt; (also #RRGGBBAA), nestable.</summary>
public static class RichText
{
    /// <summary>A run of text in one colour.</summary>
    public readonly record struct Span(string Text, Color Color);

    /// <summary>Splits the text into coloured runs; text outside tags takes <paramref name="baseColor"/>, and a malformed tag is kept as text.</summary>
    public static Span[] Parse(string text, Color baseColor)
    {
        if (text.IndexOf('<') < 0) return [new Span(text, baseColor)];
        var spans = new List<Span>();
        var stack = new Stack<Color>();
        var color = baseColor;
        int i = 0, start = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // The colour must parse before anything is cut, so a bad value leaves the runs
                    // and the stack untouched.
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c))
                    {
                        Flush(text, start, i, color, spans);
                        stack.Push(color);
                        color = c;
                        i = start = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(text, start, i, color, spans);
                        // A closing tag with nothing open is still removed, and the colour stays
                        // the base one.
                        color = stack.Count > 0 ? stack.Pop() : baseColor;
                        i = start = close + 1;
                        continue;
                    }
                }
            }
            // Steps one character only: in "a < b <color=#FF0000>" the first '<' matches no tag,
            // yet the second is still tried.
            i++;
        }
        Flush(text, start, text.Length, color, spans);
        return spans.ToArray();
    }

    private static void Flush(string text, int from, int to, Color color, List<Span> spans)
    {
        // Adjacent tags add no empty run, so text made only of tags gives an empty array.
        if (to > from) spans.Add(new Span(text[from..to], color));
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var spans = Parse(text, Color.White);
        return string.Concat(spans.Select(s => s.Text));
    }
}
