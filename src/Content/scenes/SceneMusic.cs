using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Scenes;

/// <summary>Puts a scene's music loop in the scene, at the scene's own level.</summary>
public static class SceneMusic
{
    public static MusicLoop Add(Scene scene, AudioClip clip, float volume)
    {
        var music = scene.CreateObject("Music").AddComponent<MusicLoop>();
        music.clip = clip;
        music.volume = volume;
        return music;
    }
}
