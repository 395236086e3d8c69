using System.Runtime.InteropServices;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// The few GL entry points Raylib does not wrap, looked up in the system's GL library at start-up: a depth
/// texture's compare mode (so a shadow lookup is one filtered tap), a depth copy between framebuffers (the
/// shadow map keeps the still world and copies it under the moving cars) and a finish for timing passes.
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
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int DepthBufferBit = 0x100;
    public const int Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<int, int, float*, void> _texParameterfv;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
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
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindFramebuffer");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Export(lib, "glBlitFramebuffer");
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

    /// <summary>Whether <see cref="CopyDepth"/> can work here.</summary>
    public static bool CanCopyDepth => _bindFramebuffer != null && _blitFramebuffer != null;

    /// <summary>Copies the whole depth buffer of one framebuffer into another of the same size.</summary>
    public static void CopyDepth(uint from, uint to, int size) => CopyDepth(from, to, 0, 0, size, size);

    /// <summary>Copies a rectangle (texels, origin bottom left, ends exclusive) of one depth buffer into the same place of another.</summary>
    public static void CopyDepth(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Waits for the GL to finish everything queued (pass timing only; never in a normal frame).</summary>
    public static void Finish()
    {
        if (_finish != null) _finish();
    }
}
