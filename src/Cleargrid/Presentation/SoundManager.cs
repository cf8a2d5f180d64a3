using Cleargrid.Shared;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Serialization;
using Cleargrid.Platform;

namespace Cleargrid.Presentation;

/// <summary>
/// The player's sound, music and vibration settings, all three kept in the store. Sound is the mute flag of the
/// effects player; the music plays while both sound and the player's own music setting are on, and that setting
/// outlasts sound going off and on again. It lives in the scenes that show a settings panel and plays their music
/// quietly on <see cref="musicSource"/>.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The packaged text that names the music clip.</summary>
    public const string AudioDescriptionPath = "JSON/audio";

    /// <summary>Stored texts use these keys; "Vibartion" is spelt as it always has been.</summary>
    public const string SoundKey = "sound";

    public const string MusicKey = "music";

    public const string VibrationKey = "Vibartion";

    /// <summary>The player's volumes, whole percentages from 0 to 100.</summary>
    public const string EffectsVolumeKey = "soundVolume";

    public const string MusicVolumeKey = "musicVolume";

    /// <summary>The music at the player's full volume: quiet enough to sit under the effects.</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>The sound-effects player; muted while sound is off. Made at creation when the scene sets none.</summary>
    public AudioPlayer? audioSource;

    /// <summary>The music player; muted while sound or music is off. Made at creation when the scene sets none.</summary>
    public AudioPlayer? musicSource;

    public AudioClip? music;

    /// <summary>The player's music setting, kept whatever sound is: the music plays when both are on.</summary>
    public bool isMusic = true;

    public bool isVibartion = true;

    /// <summary>The player's effects volume, 0 to 1.</summary>
    public float effectsVolume = 1f;

    /// <summary>The player's music volume, 0 to 1, of the music's own <see cref="MusicVolume"/>.</summary>
    public float musicVolume = 1f;

    /// <summary>The audio description as read at creation; none when it was missing or unreadable.</summary>
    public DataAudio? dataAudio;

    public void SoundOn()
    {
        Effects.Mute = false;
        ApplyMusic();
        Store.SetInt(SoundKey, 1);
        Store.Save();
    }

    public void SoundOff()
    {
        Effects.Mute = true;
        ApplyMusic();
        Store.SetInt(SoundKey, -1);
        Store.Save();
    }

    public void MusicOn()
    {
        isMusic = true;
        ApplyMusic();
    }

    public void MusicOff()
    {
        isMusic = false;
        ApplyMusic();
    }

    public void VibrationOn()
    {
        isVibartion = true;
        Store.SetInt(VibrationKey, 1);
    }

    public void VibrationOff()
    {
        isVibartion = false;
        Store.SetInt(VibrationKey, -1);
    }

    /// <summary>Switches all sound, the music with it; sound back on brings the music back only if the player's music setting is on.</summary>
    public void ToogleSound()
    {
        Effects.Mute = !Effects.Mute;
        ApplyMusic();
        Store.SetInt(SoundKey, Effects.Mute ? -1 : 1);
        Store.Save();
    }

    /// <summary>Switches the player's music setting, also while sound is off: it is heard once sound is on.</summary>
    public void ToogleMusic()
    {
        isMusic = !isMusic;
        ApplyMusic();
        Store.SetInt(MusicKey, isMusic ? 1 : -1);
        Store.Save();
    }

    public void ToogleVibration()
    {
        isVibartion = !isVibartion;
        Store.SetInt(VibrationKey, isVibartion ? 1 : -1);
    }

    /// <summary>Applies the effects volume at once; kept in the store, saved with its next save.</summary>
    public void SetEffectsVolume(float volume)
    {
        effectsVolume = Math.Clamp(volume, 0f, 1f);
        Effects.Volume = effectsVolume;
        Store.SetInt(EffectsVolumeKey, Percent(effectsVolume));
    }

    /// <summary>Applies the music volume at once, also to music that plays; kept in the store, saved with its next save.</summary>
    public void SetMusicVolume(float volume)
    {
        musicVolume = Math.Clamp(volume, 0f, 1f);
        Music.Volume = MusicVolume * musicVolume;
        Store.SetInt(MusicVolumeKey, Percent(musicVolume));
    }

    public bool IsOnSound() => !Effects.Mute;

    /// <summary>The player's music setting; whether the music can be heard is <see cref="IsMusicPlaying"/>.</summary>
    public bool IsOnMusic() => isMusic;

    public bool IsMusicPlaying() => !Music.Mute;

    public bool IsOnVibration() => isVibartion;

    protected override void OnSingletonCreate() => LoadAudioDefaultAssets();

    protected override void OnBegin()
    {
        if (Store.HasKey(SoundKey) && Store.GetInt(SoundKey) == -1)
        {
            SoundOff();
        }

        if (music is not null)
        {
            Music.Clip = music;
            Music.Loop = true;
            Music.Volume = MusicVolume * musicVolume;
            Music.Play();
        }
    }

    private AudioPlayer Effects => audioSource ?? throw new InvalidOperationException("the sound manager has no effects player before its creation");

    private AudioPlayer Music => musicSource ?? throw new InvalidOperationException("the sound manager has no music player before its creation");

    private void LoadAudioDefaultAssets()
    {
        LoadMusic();
        audioSource ??= Node.CreateChild("audioSource").Add<AudioPlayer>();
        musicSource ??= Node.CreateChild("musicSource").Add<AudioPlayer>();

        // Only an "off" the player chose turns the music setting off; without one it is on.
        isMusic = !(Store.HasKey(MusicKey) && Store.GetInt(MusicKey) == -1);
        if (Store.HasKey(SoundKey))
        {
            if (Store.GetInt(SoundKey) == 1)
            {
                SoundOn();
            }
            else
            {
                SoundOff();
            }
        }

        if (Store.HasKey(VibrationKey))
        {
            isVibartion = Store.GetInt(VibrationKey) == 1;
        }

        effectsVolume = StoredVolume(EffectsVolumeKey);
        musicVolume = StoredVolume(MusicVolumeKey);
        Effects.Volume = effectsVolume;
        Music.Volume = MusicVolume * musicVolume;
        ApplyMusic();
    }

    private static int Percent(float volume) => (int)MathF.Round(volume * 100f);

    /// <summary>A stored volume; full when there is none, and the nearest end, with a log line, when it lies outside 0 to 100.</summary>
    private float StoredVolume(string key)
    {
        if (!Store.HasKey(key))
        {
            return 1f;
        }

        var percent = Store.GetInt(key);
        if (percent is < 0 or > 100)
        {
            var kept = Math.Clamp(percent, 0, 100);
            Log.Error($"sound: the stored {key} {percent} is not from 0 to 100; using {kept}");
            percent = kept;
        }

        return percent / 100f;
    }

    /// <summary>The music is heard while sound and the music setting are both on.</summary>
    private void ApplyMusic() => Music.Mute = Effects.Mute || !isMusic;

    /// <summary>Reads the audio description and its music clip; anything missing leaves the music silent, with a log line.</summary>
    private void LoadMusic()
    {
        var resources = Runtime.Services.TryGet<IResourceLoader>();
        var text = resources?.LoadText(AudioDescriptionPath);
        if (text is null)
        {
            Log.Error($"sound: no audio description at '{AudioDescriptionPath}'; playing no music");
            return;
        }

        if (!Json.TryRead<DataAudio>(text, out var data, out var error))
        {
            Log.Error($"sound: the audio description '{AudioDescriptionPath}' is not readable ({error}); playing no music");
            return;
        }

        dataAudio = data;
        var path = data?.music?.normal is [var first, ..] ? first : null;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"sound: the audio description '{AudioDescriptionPath}' names no music; playing no music");
            return;
        }

        music = resources!.LoadClip(path);
        if (music is null)
        {
            Log.Error($"sound: no music clip at '{path}'; playing no music");
        }
    }
}
