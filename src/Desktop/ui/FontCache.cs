using System.Diagnostics;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace CamberCity.Desktop.UI;

/// <summary>Where one glyph sits in its atlas and how it stands on the pen, in texels (one texel, one pixel).</summary>
public struct GlyphQuad
{
    /// <summary>The glyph's coverage in the atlas.</summary>
    public RRect Source;
    /// <summary>Its baked drop shadow (both offset copies in one), the same size and anchored where the glyph is.</summary>
    public RRect Shadow;
    public float OffsetX;
    public float OffsetY;
    public float Advance;
}

/// <summary>
/// One font at one pixel size in one texture: every glyph and every glyph's drop shadow, so a label and its shadow
/// go out as one run of quads from one texture.
/// </summary>
public sealed class FontAtlas
{
    // The drop shadow of a label: a soft copy further out and a harder one close in, each as black as its alpha.
    public const float SoftAlpha = 0.22f;
    public const float HardAlpha = 0.38f;

    private readonly Dictionary<int, int> _index = new();
    private readonly float[] _asciiAdvance = new float[128];
    private readonly int[] _asciiIndex = new int[128];
    private readonly GlyphQuad[] _glyphs;
    private readonly int _fallbackIndex;

    public FontAtlas(Texture2D texture, int pixelSize, int[] codepoints, GlyphQuad[] glyphs, bool bakedShadow, bool owned, float scale)
    {
        Texture = texture;
        PixelSize = pixelSize;
        _glyphs = glyphs;
        HasBakedShadow = bakedShadow;
        OwnsTexture = owned;
        Scale = scale;
        for (int i = 0; i < codepoints.Length; i++) _index.TryAdd(codepoints[i], i);
        _fallbackIndex = _index.TryGetValue('?', out int q) ? q : 0;
        for (int cp = 0; cp < 128; cp++)
        {
            _asciiIndex[cp] = _index.TryGetValue(cp, out int g) ? g : _fallbackIndex;
            _asciiAdvance[cp] = glyphs.Length == 0 ? pixelSize * 0.5f : glyphs[_asciiIndex[cp]].Advance;
        }
        LineHeight = MathF.Ceiling(pixelSize * 1.22f);
        ShadowStep = ShadowStepFor(pixelSize);
    }

    public Texture2D Texture { get; }
    public int PixelSize { get; }
    public float LineHeight { get; }
    /// <summary>Whether <see cref="GlyphQuad.Shadow"/> holds the baked shadow; otherwise it is drawn as two offset copies.</summary>
    public bool HasBakedShadow { get; }
    /// <summary>Window pixels per texel: 1 for our own atlases, more for the built-in pixel font.</summary>
    public float Scale { get; }
    /// <summary>How far the label's shadow falls (the hard copy at half of it across and one down, the soft at 1.5 and 2).</summary>
    public float ShadowStep { get; }
    /// <summary>Texels drawn around each glyph's box, so its edges are sampled against empty texels.</summary>
    public float Margin => OwnsTexture ? 1f : 0f;
    internal bool OwnsTexture { get; }

    public static float ShadowStepFor(int pixelSize) => MathF.Max(1f, MathF.Round(pixelSize / 18f));

    /// <summary>The glyph's index for <see cref="Glyph"/>; a codepoint the font lacks gets the question mark's.</summary>
    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < 128) return _asciiIndex[codepoint];
        return _index.TryGetValue(codepoint, out int g) ? g : _fallbackIndex;
    }

    public ref readonly GlyphQuad Glyph(int index) => ref _glyphs[index];

    /// <summary>How far the pen moves after the glyph, in window pixels.</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < 128 ? _asciiAdvance[codepoint] : _glyphs.Length == 0 ? PixelSize * 0.5f : _glyphs[IndexOf(codepoint)].Advance;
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
    private readonly Dictionary<string, byte[]> _files = new();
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
            try
            {
                if (!_files.TryGetValue(path, out var file)) _files[path] = file = File.ReadAllBytes(path);
                var atlas = Bake(file, size);
                if (atlas is not null) return atlas;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"the font {path} could not be read: {e.Message}");
            }
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"the font {path} could not be loaded at {size} px; text uses Raylib's built-in pixel font");
            }
        }
        return BuiltIn(size);
    }

    /// <summary>
    /// Renders the glyphs at one size and packs them and their shadows into one texture (grey and alpha, white
    /// everywhere but the shadows: the tint gives the colour).
    /// </summary>
    private static unsafe FontAtlas? Bake(byte[] file, int size)
    {
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
            info = Raylib.LoadFontData(data, file.Length, size, cps, Codepoints.Length, FontType.Default);
        if (info is null) return null;
        try
        {
            int n = Codepoints.Length;
            int step = (int)FontAtlas.ShadowStepFor(size);
            var (padX, padY) = GlyphBake.ShadowPad(step);
            var boxes = new (int w, int h)[2 * n];
            for (int i = 0; i < n; i++)
            {
                var img = info[i].Image;
                int w = img.Data is null ? 0 : img.Width, h = img.Data is null ? 0 : img.Height;
                boxes[i] = (w, h);
                boxes[n + i] = w == 0 || h == 0 ? (0, 0) : (w + padX, h + padY);
            }
            var at = GlyphBake.Pack(boxes, out int width, out int height);

            var pixels = new byte[width * height * 2];
            for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
            var glyphs = new GlyphQuad[n];
            var shadow = Array.Empty<float>();
            for (int i = 0; i < n; i++)
            {
                var img = info[i].Image;
                var (w, h) = boxes[i];
                byte* src = (byte*)img.Data;
                var (gx, gy) = at[i];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        pixels[((gy + y) * width + gx + x) * 2 + 1] = src[y * w + x];
                glyphs[i] = new GlyphQuad
                {
                    Source = new RRect(gx, gy, w, h),
                    OffsetX = info[i].OffsetX,
                    OffsetY = info[i].OffsetY,
                    Advance = info[i].AdvanceX != 0 ? info[i].AdvanceX : w,
                };
                if (w == 0 || h == 0) continue;
                var (sw, sh) = boxes[n + i];
                if (shadow.Length < sw * sh) shadow = new float[sw * sh];
                GlyphBake.Shadow(new ReadOnlySpan<byte>(src, w * h), w, h, step, shadow, sw, sh);
                var (sx, sy) = at[n + i];
                for (int y = 0; y < sh; y++)
                    for (int x = 0; x < sw; x++)
                    {
                        int p = ((sy + y) * width + sx + x) * 2;
                        pixels[p] = 0;
                        pixels[p + 1] = (byte)MathF.Round(Math.Clamp(shadow[y * sw + x], 0f, 1f) * 255f);
                    }
                glyphs[i].Shadow = new RRect(sx, sy, sw, sh);
            }

            Texture2D texture;
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            if (texture.Id == 0) return null;
            // Bilinear keeps glyph edges smooth at sub-pixel pen positions; they are drawn at their own size.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new FontAtlas(texture, size, Codepoints, glyphs, bakedShadow: true, owned: true, scale: 1f);
        }
        finally
        {
            Raylib.UnloadFontData(info, Codepoints.Length);
        }
    }

    /// <summary>Raylib's own pixel font, scaled, when DejaVu Sans is not there; its shadow is drawn as two copies.</summary>
    private static unsafe FontAtlas BuiltIn(int size)
    {
        var font = Raylib.GetFontDefault();
        float scale = (float)size / Math.Max(1, font.BaseSize);
        var codepoints = new int[font.GlyphCount];
        var glyphs = new GlyphQuad[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            codepoints[i] = font.Glyphs[i].Value;
            var rec = font.Recs[i];
            int adv = font.Glyphs[i].AdvanceX;
            glyphs[i] = new GlyphQuad
            {
                Source = rec,
                Shadow = rec,
                OffsetX = font.Glyphs[i].OffsetX,
                OffsetY = font.Glyphs[i].OffsetY,
                Advance = (adv != 0 ? adv : rec.Width) * scale,
            };
        }
        return new FontAtlas(font.Texture, size, codepoints, glyphs, bakedShadow: false, owned: false, scale);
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
            if (a.OwnsTexture) Raylib.UnloadTexture(a.Texture);
        _atlases.Clear();
    }
}

/// <summary>The CPU side of a font atlas: glyph shadows baked from their coverage, and the boxes packed.</summary>
public static class GlyphBake
{
    /// <summary>Empty texels between boxes: a glyph is drawn with one texel of margin and sampled bilinearly.</summary>
    public const int Gap = 4;

    /// <summary>How much wider and taller than its glyph a shadow's box is: the copies lie right and down of it.</summary>
    public static (int x, int y) ShadowPad(int step) => ((3 * step + 1) / 2, 2 * step);

    /// <summary>
    /// The two offset copies of a glyph, black at their alphas, laid over each other as the blender would lay them
    /// (1 - (1 - a)(1 - b)). The copies fall a whole number of texels down and, for an odd step, half a texel
    /// across, where they are sampled between two texels as the filter would.
    /// </summary>
    public static void Shadow(ReadOnlySpan<byte> coverage, int w, int h, int step, Span<float> into, int sw, int sh)
    {
        // Soft copy 1.5 steps across and 2 down, hard copy 0.5 across and 1 down.
        int softDown = 2 * step, hardDown = step;
        int softAcross = 3 * step / 2, hardAcross = step / 2;
        float half = (step & 1) == 1 ? 0.5f : 0f;
        for (int y = 0; y < sh; y++)
        {
            int softRow = y - softDown, hardRow = y - hardDown;
            bool hasSoft = (uint)softRow < (uint)h, hasHard = (uint)hardRow < (uint)h;
            for (int x = 0; x < sw; x++)
            {
                float soft = hasSoft ? FontAtlas.SoftAlpha * Across(coverage, softRow * w, w, x - softAcross, half) : 0f;
                float hard = hasHard ? FontAtlas.HardAlpha * Across(coverage, hardRow * w, w, x - hardAcross, half) : 0f;
                into[y * sw + x] = 1f - (1f - soft) * (1f - hard);
            }
        }
    }

    // The row's coverage at texel x moved right by `half` more: a share of the texel to its left.
    private static float Across(ReadOnlySpan<byte> coverage, int row, int w, int x, float half)
    {
        float at = (uint)x < (uint)w ? coverage[row + x] / 255f : 0f;
        if (half == 0f) return at;
        float left = (uint)(x - 1) < (uint)w ? coverage[row + x - 1] / 255f : 0f;
        return at * (1f - half) + left * half;
    }

    /// <summary>
    /// Shelves, tallest boxes first, in a power-of-two width, <see cref="Gap"/> empty texels round each box; returns
    /// each box's corner (empty boxes stay at the origin).
    /// </summary>
    public static (int x, int y)[] Pack((int w, int h)[] boxes, out int width, out int height)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in boxes)
        {
            area += (long)(w + Gap) * (h + Gap);
            widest = Math.Max(widest, w + 2 * Gap);
        }
        width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;
        var order = new int[boxes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => boxes[b].h != boxes[a].h ? boxes[b].h.CompareTo(boxes[a].h) : a.CompareTo(b));
        var at = new (int x, int y)[boxes.Length];
        int penX = Gap, penY = Gap, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            if (w == 0 || h == 0) continue;
            if (penX + w + Gap > width)
            {
                penX = Gap;
                penY += shelf + Gap;
                shelf = 0;
            }
            at[i] = (penX, penY);
            penX += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        height = penY + shelf + Gap;
        return at;
    }

}
