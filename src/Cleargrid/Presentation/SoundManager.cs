using Cleargrid.Shared;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Serialization;
using Cleargrid.Platform;

namespace Cleargrid.Presentation;

/// <summary>
/// The player's sound, music and vibration settings: sound and music are the mute flags of its two players,
/// and all three are kept in the store. It lives in the scenes that show a settings panel and plays their
/// music quietly on <see cref="musicSource"/>.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The packaged text that names the music clip.</summary>
    public const string AudioDescriptionPath = "JSON/audio";

    /// <summary>Stored texts use these keys; "Vibartion" is spelt as it always has been.</summary>
    public const string SoundKey = "sound";

    public const string MusicKey = "music";

    public const string VibrationKey = "Vibartion";

    /// <summary>Quiet enough to sit under the effects.</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>The sound-effects player; muted while sound is off. Made at creation when the scene sets none.</summary>
    public AudioPlayer? audioSource;

    /// <summary>The music player; muted while music is off. Made at creation when the scene sets none.</summary>
    public AudioPlayer? musicSource;

    public AudioClip? music;

    public bool isVibartion = true;

    /// <summary>The audio description as read at creation; none when it was missing or unreadable.</summary>
    public DataAudio? dataAudio;

    public void SoundOn()
    {
        Effects.Mute = false;
        Store.SetInt(SoundKey, 1);
        Store.Save();
    }

    public void SoundOff()
    {
        Effects.Mute = true;
        Store.SetInt(SoundKey, -1);
        Store.Save();
    }

    public void MusicOn() => Music.Mute = false;

    public void MusicOff() => Music.Mute = true;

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

    /// <summary>Switches sound and music together: both end as the sound does, whatever the music was.</summary>
    public void ToogleSound()
    {
        Effects.Mute = !Effects.Mute;
        Store.SetInt(SoundKey, Effects.Mute ? -1 : 1);
        Music.Mute = Effects.Mute;
        Store.SetInt(MusicKey, Music.Mute ? -1 : 1);
        Store.Save();
    }

    public void ToogleMusic()
    {
        Music.Mute = !Music.Mute;
        Store.SetInt(MusicKey, Music.Mute ? -1 : 1);
        Store.Save();
    }

    public void ToogleVibration()
    {
        isVibartion = !isVibartion;
        Store.SetInt(VibrationKey, isVibartion ? 1 : -1);
    }

    public bool IsOnSound() => !Effects.Mute;

    public bool IsOnMusic() => !Music.Mute;

    public bool IsOnVibration() => isVibartion;

    protected override void OnCreate() => LoadAudioDefaultAssets();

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
            Music.Volume = MusicVolume;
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

        // The music follows the sound setting, then keeps its own "off" if the player chose one: it plays, so
        // switching it off should last.
        Music.Mute = Effects.Mute;
        if (Store.HasKey(MusicKey) && Store.GetInt(MusicKey) == -1)
        {
            MusicOff();
        }
    }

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
