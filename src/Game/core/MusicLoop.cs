using CamberCity.Platform.Audio;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Core;

/// <summary>
/// A scene's music: one loop heard the same everywhere, faded in at the start, at the scene's own
/// <see cref="volume"/> times the player's music level (the stored "MusicVolume", 1 when missing). M (N in the city) switches
/// the music off and on again, and the choice is kept.
/// </summary>
public sealed class MusicLoop : Component
{
    public AudioClip? clip;
    /// <summary>The scene's level for its music, 0..1, set so the music sits under the engines and effects.</summary>
    public float volume = 0.3f;
    /// <summary>Seconds the music takes to come up at the start.</summary>
    public float fadeIn = 1.5f;
    /// <summary>The key that switches the music off and on; the city keeps M for its map and uses N.</summary>
    public Key toggleKey = Key.M;

    private AudioSource? _source;
    private float _fade;
    private float _level = 1f;

    /// <summary>The player's music level now, 0..1.</summary>
    public float PlayerLevel => _level;

    protected override void Start()
    {
        if (clip is null)
        {
            Log.Warning($"MusicLoop on '{Name}': no music set; the scene is quiet");
            return;
        }
        _level = Math.Clamp(Store.GetFloat(SaveKeys.MusicVolume, 1f), 0f, 1f);
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Clip = clip;
        _source.Loop = true;
        _source.SpatialBlend = 0f;
        _source.IsMusic = true;
        _source.Volume = 0f;
        _source.Play();
    }

    protected override void Update()
    {
        if (_source is null) return;
        if (toggleKey != Key.None && Input.GetKeyDown(toggleKey))
        {
            _level = _level > 0f ? 0f : 1f;
            Store.SetFloat(SaveKeys.MusicVolume, _level);
        }
        // The settings' music slider writes the same key.
        _level = Math.Clamp(Store.GetFloat(SaveKeys.MusicVolume, 1f), 0f, 1f);
        _fade = fadeIn > 0f ? MathF.Min(1f, _fade + Time.UnscaledDeltaTime / fadeIn) : 1f;
        _source.Volume = Math.Clamp(volume, 0f, 1f) * _level * _fade;
    }
}
