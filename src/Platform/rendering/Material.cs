namespace CamberCity.Platform.Rendering;

/// <summary>
/// How a surface looks: a main colour, named colour properties ("_Color", "_BaseColor" and any others),
/// an optional texture, transparency, emission and glossiness. Renderers share or own materials.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour property, which the renderer draws with.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>A colour property some materials treat as their main colour; setting it sets <see cref="ColorProperty"/> too.</summary>
    public const string BaseColorProperty = "_BaseColor";

    private readonly Dictionary<string, Color> _colors = new();

    /// <summary>A material with a main colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        _colors[ColorProperty] = color;
    }

    /// <summary>A white material.</summary>
    public Material(string name) : this(name, Color.White) { }

    /// <summary>The material's name, for log lines and tests.</summary>
    public string Name { get; set; }

    /// <summary>The main colour, the same as the "_Color" property.</summary>
    public Color Color
    {
        get => _colors.TryGetValue(ColorProperty, out var c) ? c : Color.White;
        set => _colors[ColorProperty] = value;
    }

    /// <summary>The picture laid over the colour, or null for a flat colour.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Drawn after opaque geometry with alpha blending, sorted back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Self-lit colour added after lighting (windows, lamps, neon).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>0 matte .. 1 mirror-like; paint is high.</summary>
    public float Glossiness { get; set; } = 0.3f;
    /// <summary>Paint look: a fresnel rim and a sharper highlight.</summary>
    public bool ClearCoat { get; set; }
    /// <summary>Ignores lighting (sky, UI-like quads, glow decals).</summary>
    public bool Unlit { get; set; }
    /// <summary>Additive blending, for glows.</summary>
    public bool Additive { get; set; }
    /// <summary>Drawn from both sides (thin glass, glow decals).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Whether the named colour property is declared.</summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name);

    /// <summary>Declares a colour property (for example "_BaseColor") without changing the main colour.</summary>
    public Material WithProperty(string name, Color value)
    {
        _colors[name] = value;
        return this;
    }

    /// <summary>A colour property's value; black when it is not declared.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    /// <summary>Sets a colour property; setting "_Color" or "_BaseColor" also sets the main colour the renderer uses.</summary>
    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        if (name == BaseColorProperty) _colors[ColorProperty] = value;
    }

    /// <summary>A separate copy that can change without touching the shared one.</summary>
    public Material Clone()
    {
        var m = new Material(Name)
        {
            Texture = Texture,
            Transparent = Transparent,
            Emission = Emission,
            Glossiness = Glossiness,
            ClearCoat = ClearCoat,
            Unlit = Unlit,
            Additive = Additive,
            DoubleSided = DoubleSided,
        };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>An RGBA8 picture made in code; the host uploads it once per version.</summary>
public sealed class Texture
{
    /// <summary>A picture of the size, all pixels transparent black.</summary>
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The texture's name, for log lines and tests.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by whoever changes the pixels, so the host uploads the picture again.</summary>
    public int Version { get; set; }
    /// <summary>Repeat instead of clamping at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Writes one pixel, each channel clamped to 0..1.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
        Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
        Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }
}
