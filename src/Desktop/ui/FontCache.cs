using System.Diagnostics;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;

namespace CamberCity.Desktop.UI;

/// <summary>One font at one pixel size: the atlas and quick glyph look-ups.</summary>
public sealed class FontAtlas
{
    private readonly Dictionary<int, int> _index = new();
    private readonly float[] _asciiAdvance = new float[128];
    private readonly int _fallbackIndex;

    internal unsafe FontAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            _index.TryAdd(cp, i);
        }
        _fallbackIndex = _index.TryGetValue('?', out int q) ? q : 0;
        for (int cp = 0; cp < 128; cp++) _asciiAdvance[cp] = LookUpAdvance(cp);
        LineHeight = MathF.Ceiling(pixelSize * 1.22f);
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public float LineHeight { get; }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the glyph, in window pixels.</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < 128 ? _asciiAdvance[codepoint] : LookUpAdvance(codepoint);

    private unsafe float LookUpAdvance(int codepoint)
    {
        if (Font.GlyphCount == 0) return PixelSize * 0.5f;
        int i = _index.TryGetValue(codepoint, out int g) ? g : _fallbackIndex;
        float scale = (float)PixelSize / Math.Max(1, Font.BaseSize);
        int adv = Font.Glyphs[i].AdvanceX;
        return (adv != 0 ? adv : Font.Recs[i].Width) * scale;
    }
}

/// <summary>
/// DejaVu Sans (regular and bold) as font atlases, one per pixel size asked for, made on first use and kept.
/// Text is laid out in window pixels, so every size is drawn one texel to one pixel and stays sharp.
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly ILog _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private bool _warned;

    public FontCache(ILog log)
    {
        _log = log;
        _regularPath = Find("DejaVu Sans", "DejaVuSans.ttf");
        _boldPath = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? _regularPath;
        if (_regularPath is null)
            _log.Warning("DejaVu Sans was not found through fontconfig; text uses Raylib's built-in pixel font");
        else _log.Info($"UI font: {_regularPath}");
    }

    public int AtlasCount => _atlases.Count;

    public FontAtlas Get(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_atlases.TryGetValue(key, out var atlas)) return atlas;
        atlas = Load(bold ? _boldPath : _regularPath, pixelSize);
        _atlases[key] = atlas;
        return atlas;
    }

    private FontAtlas Load(string? path, int size)
    {
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                // Bilinear keeps glyph edges smooth at sub-pixel pen positions; they are drawn at their own size.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontAtlas(font, size);
            }
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"the font {path} could not be loaded at {size} px; text uses Raylib's built-in pixel font");
            }
        }
        return new FontAtlas(Raylib.GetFontDefault(), size);
    }

    private static string? Find(string pattern, string fileName)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                // fontconfig answers with its best substitute; only take it when it really is the font we asked for.
                if (file.Length > 0 && File.Exists(file) && Path.GetFileName(file).Equals(fileName, StringComparison.OrdinalIgnoreCase)) return file;
            }
        }
        catch (Exception)
        {
            // No fontconfig on this machine: try the usual places below.
        }
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF" })
        {
            var candidate = Path.Combine(dir, fileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation, arrows and symbols the menus use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2605, 0x2606, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2713, 0x2715, 0x2716, 0x26A1, 0x2699]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
