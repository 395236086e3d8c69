namespace CamberCity.Platform.Audio;

/// <summary>
/// The player's levels over everything the game plays, from the settings; the host applies them. While
/// <see cref="Paused"/> every source is silent (the pause menu), and only the menu's own clicks are heard.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f, _effects = 1f;

    /// <summary>Over everything, 0..1; 1 by default.</summary>
    public float Master
    {
        get => _master;
        set => _master = Level(value);
    }

    /// <summary>Over everything that is not music (engines, crashes, clicks), 0..1; 1 by default. Music has its own level.</summary>
    public float Effects
    {
        get => _effects;
        set => _effects = Level(value);
    }

    /// <summary>Whether the game's sounds stand silent (the pause menu is open).</summary>
    public bool Paused { get; set; }

    /// <summary>The gain a source plays at on top of its own volume.</summary>
    public float GainFor(AudioSource source) => Paused ? 0f : _master * (source.IsMusic ? 1f : _effects);

    /// <summary>The gain of the menus' clicks, heard while paused too.</summary>
    public float UiGain => _master * _effects;

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
