namespace CamberCity.Platform.Rendering;

/// <summary>What the game asked of the window; the host applies it.</summary>
public sealed class ScreenSettings
{
    /// <summary>Width of the window's drawing area in pixels; 1280 by default.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Height of the window's drawing area in pixels; 720 by default.</summary>
    public int Height { get; set; } = 720;
    /// <summary>Whether the window covers the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Whether frames wait for the display's refresh; true by default (a run with a fixed step never waits).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Whether the sun casts shadows (a graphics setting); true by default.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Set when game code asks for another resolution; the host clears it once applied.</summary>
    public bool ResolutionRequested { get; set; }

    /// <summary>Width over height (1 while the height is 0).</summary>
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Asks the host for another window size and mode; the host applies it and clears <see cref="ResolutionRequested"/>.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionRequested = true;
    }
}
