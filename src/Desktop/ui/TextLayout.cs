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

    // What this layout was made from: the label and the version of its text.
    private Label? _label;
    private int _version;
    private PColor _color;
    private int _pixelSize;
    private bool _bold;
    private float _width;
    private float _height;
    private TextAlign _align;

    // Where placing has got to while building.
    private float _x;
    private int _line;
    private int _wordStart;     // first glyph of the word being placed
    private float _wordStartX;

    public FontAtlas? Atlas { get; private set; }
    public float ContentHeight { get; private set; }

    public bool Matches(Label label, PColor color, FontAtlas atlas, bool bold, float width, float height, TextAlign align) =>
        ReferenceEquals(label, _label) && label.Version == _version && color == _color && ReferenceEquals(atlas, Atlas) && bold == _bold
        && MathF.Abs(width - _width) < 0.5f && MathF.Abs(height - _height) < 0.5f && align == _align;

    /// <summary>Makes room for at least this many glyphs and lines, so laying out a text that fits makes nothing new.</summary>
    public void Reserve(int glyphs, int lines)
    {
        Glyphs.EnsureCapacity(glyphs);
        _lineWidths.EnsureCapacity(lines);
        _lineStarts.EnsureCapacity(lines);
    }

    /// <summary>Lets go of the label it was made for (a spare layout keeps no gone label alive); returns itself.</summary>
    public TextLayout Forget()
    {
        _label = null;
        return this;
    }

    /// <summary>Lays the label's text out; plain text is read from its chars as they stand, so no string is made.</summary>
    public void Build(Label label, PColor color, FontAtlas atlas, bool bold, float width, float height, TextAlign align)
    {
        _label = label;
        _version = label.Version;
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

        float lineH = atlas.LineHeight;
        _x = 0f;
        _line = 0;
        _wordStart = 0;
        _wordStartX = 0f;
        _lineStarts.Add(0);
        // Plain text (a speedometer's figures, a countdown) is one run; only tagged text is parsed, once per change.
        var text = label.TextSpan;
        if (text.IndexOf('<') < 0) Place(text, color, atlas, width, lineH);
        else
        {
            foreach (var span in label.Spans) Place(span.Text, span.Color, atlas, width, lineH);
        }
        float x = _x;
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

    private void Place(ReadOnlySpan<char> s, PColor color, FontAtlas atlas, float width, float lineH)
    {
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(s[i], s[++i]);
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                _lineWidths.Add(_x);
                _line++;
                _x = 0f;
                _lineStarts.Add(Glyphs.Count);
                _wordStart = Glyphs.Count;
                _wordStartX = 0f;
                continue;
            }
            float adv = atlas.Advance(cp);
            if (cp == ' ')
            {
                Glyphs.Add(new PlacedGlyph { Codepoint = cp, Index = atlas.IndexOf(cp), X = _x, Y = _line * lineH, Color = color });
                _x += adv;
                _wordStart = Glyphs.Count;
                _wordStartX = _x;
                continue;
            }
            if (_x + adv > width + 0.5f && _x > 0f)
            {
                // Wrap: move the current word to a new line, unless it is the line's only word (then break it here).
                bool wordHasLine = _wordStart > _lineStarts[_line];
                int moveFrom = wordHasLine ? _wordStart : Glyphs.Count;
                float shift = wordHasLine ? _wordStartX : _x;
                _lineWidths.Add(TrimmedWidth(_lineStarts[_line], moveFrom, shift, atlas));
                _line++;
                _lineStarts.Add(moveFrom);
                for (int g = moveFrom; g < Glyphs.Count; g++)
                {
                    var pg = Glyphs[g];
                    pg.X -= shift;
                    pg.Y = _line * lineH;
                    Glyphs[g] = pg;
                }
                _x -= shift;
                _wordStart = moveFrom;
                _wordStartX = 0f;
            }
            Glyphs.Add(new PlacedGlyph { Codepoint = cp, Index = atlas.IndexOf(cp), X = _x, Y = _line * lineH, Color = color });
            _x += adv;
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
