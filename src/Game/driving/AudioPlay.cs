using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

/// <summary>A sound of the world: a looping one starts when the object wakes; a one-shot waits for <see cref="PlayShotAudio"/>.</summary>
public sealed class AudioPlay : Component
{
    public AudioSource? _audio;

    protected override void Awake()
    {
        if (_audio is null)
        {
            Log.Warning($"AudioPlay on '{Name}': no sound source set; it stays silent");
            return;
        }
        if (_audio.Loop) _audio.Play();
    }

    /// <summary>Plays the sound from its start; for the scene's events.</summary>
    public void PlayShotAudio() => _audio?.Play();
}
