namespace CamberCity.Platform.Rendering;

/// <summary>What the game asked of the window; the host applies it.</summary>
public sealed class ScreenSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>Set when game code asks for another resolution; the host clears it once applied.</summary>
    public bool ResolutionRequested { get; set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionRequested = true;
    }
}
