using System.Runtime.InteropServices;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// The few GL entry points Raylib does not wrap, looked up in the system's GL library at start-up: a depth
/// texture's compare mode (so a shadow lookup is one filtered tap), a sampler that reads a depth texture's plain
/// depth (the shadow map puts the still world back under the moving cars by drawing it) and a finish for timing
/// passes.
/// Where a function is missing the caller gets false and does without.
/// </summary>
internal static unsafe class GlNative
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int ClampToBorder = 0x812D;
    public const int TextureBorderColor = 0x1004;
    public const int Nearest = 0x2600;
    public const int CompareNone = 0;

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<int, int, float*, void> _texParameterfv;
    private static delegate* unmanaged<int, uint*, void> _genSamplers;
    private static delegate* unmanaged<uint, int, int, void> _samplerParameteri;
    private static delegate* unmanaged<uint, uint, void> _bindSampler;
    private static bool _loaded;

    /// <summary>Looks the functions up once; false (and one log line) when the GL library cannot be opened.</summary>
    public static bool Load(ILog log)
    {
        if (_loaded) return _texParameteri != null;
        _loaded = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            _texParameteri = (delegate* unmanaged<int, int, int, void>)Export(lib, "glTexParameteri");
            _bindTexture = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindTexture");
            _finish = (delegate* unmanaged<void>)Export(lib, "glFinish");
            _texParameterfv = (delegate* unmanaged<int, int, float*, void>)Export(lib, "glTexParameterfv");
            _genSamplers = (delegate* unmanaged<int, uint*, void>)Export(lib, "glGenSamplers");
            _samplerParameteri = (delegate* unmanaged<uint, int, int, void>)Export(lib, "glSamplerParameteri");
            _bindSampler = (delegate* unmanaged<uint, uint, void>)Export(lib, "glBindSampler");
            if (_texParameteri != null && _bindTexture != null) return true;
        }
        log.Warning("the system GL library could not be opened for depth compare; shadows use four taps");
        return false;
    }

    private static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : 0;

    /// <summary>Makes a depth texture answer shadow lookups with a filtered compare against the reference depth.</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (_texParameteri == null || _bindTexture == null) return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, Lequal);
        _texParameteri(Texture2D, TextureMinFilter, Linear);
        _texParameteri(Texture2D, TextureMagFilter, Linear);
        if (_texParameterfv != null)
        {
            // Beyond the map's square nothing is in shadow.
            float* border = stackalloc float[4] { 1f, 1f, 1f, 1f };
            _texParameteri(Texture2D, TextureWrapS, ClampToBorder);
            _texParameteri(Texture2D, TextureWrapT, ClampToBorder);
            _texParameterfv(Texture2D, TextureBorderColor, border);
        }
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// A sampler object that reads a depth texture's depth as it stands (no compare, no filter), for a program that
    /// copies one depth map into another; 0 where this GL has no sampler objects.
    /// </summary>
    public static uint MakePlainDepthSampler()
    {
        if (_genSamplers == null || _samplerParameteri == null || _bindSampler == null) return 0;
        uint sampler = 0;
        _genSamplers(1, &sampler);
        if (sampler == 0) return 0;
        _samplerParameteri(sampler, TextureCompareMode, CompareNone);
        _samplerParameteri(sampler, TextureMinFilter, Nearest);
        _samplerParameteri(sampler, TextureMagFilter, Nearest);
        return sampler;
    }

    /// <summary>Makes a texture unit read through <paramref name="sampler"/> (0: the bound texture's own settings again).</summary>
    public static void BindSampler(uint unit, uint sampler)
    {
        if (_bindSampler != null) _bindSampler(unit, sampler);
    }

    /// <summary>Waits for the GL to finish everything queued (pass timing only; never in a normal frame).</summary>
    public static void Finish()
    {
        if (_finish != null) _finish();
    }
}
