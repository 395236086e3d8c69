using System.Numerics;
using CamberCity.Platform.UI;
using PColor = CamberCity.Platform.Rendering.Color;
using Span = CamberCity.Platform.UI.RichText.Span;

namespace CamberCity.Desktop.UI;

/// <summary>A glyph placed by a layout, relative to the rectangle's top left, in window pixels.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    /// <summary>The glyph's index in the layout's atlas.</summary>
    public int Index;
    public float X;
    public float Y;
    public PColor Color;
}

/// <summary>
/// A label's text broken into lines that fit the rectangle, aligned and centred vertically. Made again only when
/// the text, colour, size or width changes, so a still screen lays out nothing.
/// </summary>
public sealed class TextLayout
{
    public readonly List<PlacedGlyph> Glyphs = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<int> _lineStarts = new();

    // What this layout was made from.
    private string? _text;
    private PColor _color;
    private int _pixelSize;
    private bool _bold;
    private float _width;
    private float _height;
    private TextAlign _align;

    public long LastUsedFrame;
    public FontAtlas? Atlas { get; private set; }
    public float ContentHeight { get; private set; }

    public bool Matches(string text, PColor color, FontAtlas atlas, bool bold, float width, float height, TextAlign align) =>
        ReferenceEquals(text, _text) && color == _color && ReferenceEquals(atlas, Atlas) && bold == _bold
        && MathF.Abs(width - _width) < 0.5f && MathF.Abs(height - _height) < 0.5f && align == _align;

    private readonly Span[] _plain = new Span[1];

    public void Build(string text, PColor color, FontAtlas atlas, bool bold, float width, float height, TextAlign align)
    {
        _text = text;
        _color = color;
        Atlas = atlas;
        _pixelSize = atlas.PixelSize;
        _bold = bold;
        _width = width;
        _height = height;
        _align = align;
        Glyphs.Clear();
        _lineWidths.Clear();
        _lineStarts.Clear();

        // Plain text (a speedometer's figures, changing every frame) is one span; only tagged text is parsed into new ones.
        Span[] spans;
        if (text.IndexOf('<') < 0)
        {
            _plain[0] = new Span(text, color);
            spans = _plain;
        }
        else spans = RichText.Parse(text, color);
        float lineH = atlas.LineHeight;
        float x = 0f;
        int line = 0;
        int wordStart = 0;      // first glyph of the word being placed
        float wordStartX = 0f;
        _lineStarts.Add(0);
        foreach (var span in spans)
        {
            var s = span.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    cp = char.ConvertToUtf32(s[i], s[++i]);
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    _lineWidths.Add(x);
                    line++;
                    x = 0f;
                    _lineStarts.Add(Glyphs.Count);
                    wordStart = Glyphs.Count;
                    wordStartX = 0f;
                    continue;
                }
                float adv = atlas.Advance(cp);
                if (cp == ' ')
                {
                    Glyphs.Add(new PlacedGlyph { Codepoint = cp, Index = atlas.IndexOf(cp), X = x, Y = line * lineH, Color = span.Color });
                    x += adv;
                    wordStart = Glyphs.Count;
                    wordStartX = x;
                    continue;
                }
                if (x + adv > width + 0.5f && x > 0f)
                {
                    // Wrap: move the current word to a new line, unless it is the line's only word (then break it here).
                    bool wordHasLine = wordStart > _lineStarts[line];
                    int moveFrom = wordHasLine ? wordStart : Glyphs.Count;
                    float shift = wordHasLine ? wordStartX : x;
                    _lineWidths.Add(TrimmedWidth(_lineStarts[line], moveFrom, shift, atlas));
                    line++;
                    _lineStarts.Add(moveFrom);
                    for (int g = moveFrom; g < Glyphs.Count; g++)
                    {
                        var pg = Glyphs[g];
                        pg.X -= shift;
                        pg.Y = line * lineH;
                        Glyphs[g] = pg;
                    }
                    x -= shift;
                    wordStart = moveFrom;
                    wordStartX = 0f;
                }
                Glyphs.Add(new PlacedGlyph { Codepoint = cp, Index = atlas.IndexOf(cp), X = x, Y = line * lineH, Color = span.Color });
                x += adv;
            }
        }
        _lineWidths.Add(x);

        int lines = _lineWidths.Count;
        ContentHeight = lines * lineH;
        float top = MathF.Round((height - ContentHeight) * 0.5f + (lineH - atlas.PixelSize) * 0.35f);
        for (int l = 0; l < lines; l++)
        {
            int from = _lineStarts[l];
            int to = l + 1 < lines ? _lineStarts[l + 1] : Glyphs.Count;
            float w = _lineWidths[l];
            float dx = align switch
            {
                TextAlign.Center => MathF.Round((width - w) * 0.5f),
                TextAlign.Right => MathF.Round(width - w),
                _ => 0f,
            };
            for (int g = from; g < to; g++)
            {
                var pg = Glyphs[g];
                pg.X += dx;
                pg.Y += top;
                Glyphs[g] = pg;
            }
        }
    }

    // A line that wraps at a space does not count the trailing space towards its width.
    private float TrimmedWidth(int from, int to, float width, FontAtlas atlas)
    {
        for (int g = to - 1; g >= from && Glyphs[g].Codepoint == ' '; g--) width -= atlas.Advance(' ');
        return width;
    }

    public Vector2 Size => new(_width, ContentHeight);
}
