using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Platform;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-sound-").FullName;

    [Fact]
    public void A_first_start_has_everything_on_writes_nothing_and_plays_the_music_quietly()
    {
        var run = Start();

        Assert.True(run.Manager.IsOnSound());
        Assert.True(run.Manager.IsOnMusic());
        Assert.True(run.Manager.IsOnVibration());
        Assert.All(new[] { "sound", "music", "Vibartion" }, key => Assert.False(run.Store.HasKey(key)));
        Assert.Equal(["music"], run.Audio.Looping);
        Assert.Equal(SoundManager.MusicVolume, run.Manager.musicSource!.Volume);
        var effects = run.Manager.dataAudio!.soundEffect!.normal!;
        Assert.All(typeof(SoundEffectPaths).GetFields(), field => Assert.StartsWith(PackagedResources.ClipFolder, (string?)field.GetValue(effects)));
    }

    [Theory]
    [InlineData(0, null, null, false, false, true, -1)]
    [InlineData(7, null, null, false, false, true, -1)]
    [InlineData(1, -1, null, true, false, true, 1)]
    [InlineData(-1, 1, null, false, false, true, -1)]
    [InlineData(1, 1, 0, true, true, false, 1)]
    [InlineData(null, null, 1, true, true, true, null)]
    public void Stored_settings_are_read_at_start(int? sound, int? music, int? vibration, bool soundOn, bool musicOn, bool vibrationOn, int? soundAfter)
    {
        var store = new FileKeyValueStore(_folder, new MemoryLog());
        Put(store, "sound", sound);
        Put(store, "music", music);
        Put(store, "Vibartion", vibration);
        store.Save();

        var run = Start();

        Assert.Equal((soundOn, musicOn, vibrationOn), (run.Manager.IsOnSound(), run.Manager.IsOnMusic(), run.Manager.IsOnVibration()));
        Assert.Equal(soundAfter, run.Store.HasKey("sound") ? run.Store.GetInt("sound") : null);
        Assert.Equal(musicOn, run.Audio.Looping.Contains("music"));
    }

    [Theory]
    [InlineData(true, false, false, -1)]
    [InlineData(false, true, true, 1)]
    public void Toggling_sound_sets_the_music_the_same_way_whatever_it_was(bool soundOn, bool musicOn, bool expected, int stored)
    {
        var run = Start();
        run.Manager.audioSource!.Mute = !soundOn;
        run.Manager.musicSource!.Mute = !musicOn;

        run.Manager.ToogleSound();

        Assert.Equal((expected, expected), (run.Manager.IsOnSound(), run.Manager.IsOnMusic()));
        Assert.Equal((stored, stored), (run.Store.GetInt("sound"), run.Store.GetInt("music")));
        Assert.Equal((stored, stored), ReadFromDisk(store => (store.GetInt("sound"), store.GetInt("music"))));
    }

    [Fact]
    public void Vibration_toggles_back_and_forth_and_music_alone_leaves_sound_as_it_is()
    {
        var run = Start();

        run.Manager.ToogleVibration();
        Assert.Equal((false, -1), (run.Manager.IsOnVibration(), run.Store.GetInt("Vibartion")));
        run.Manager.ToogleVibration();
        Assert.Equal((true, 1), (run.Manager.IsOnVibration(), run.Store.GetInt("Vibartion")));

        run.Manager.ToogleMusic();
        Assert.Equal((true, false, -1), (run.Manager.IsOnSound(), run.Manager.IsOnMusic(), run.Store.GetInt("music")));
        Assert.Empty(run.Audio.Looping);
        run.Manager.ToogleMusic();
        Assert.Equal(["music"], run.Audio.Looping);
    }

    [Fact]
    public void Sound_off_mutes_every_effect_of_the_player_and_both_choices_survive_a_restart()
    {
        var run = Start();
        run.Manager.ToogleMusic();
        run.Manager.SoundOff();
        run.Manager.audioSource!.PlayOneShot(SoundArt.For(run.Runtime).Place);
        Assert.DoesNotContain("PlaceAud", run.Audio.PlayedOnce);

        var again = Start();
        Assert.Equal((false, false), (again.Manager.IsOnSound(), again.Manager.IsOnMusic()));
        again.Manager.SoundOn();
        again.Manager.audioSource!.PlayOneShot(SoundArt.For(again.Runtime).Place);
        Assert.Contains("PlaceAud", again.Audio.PlayedOnce);

        // The music's own "off" outlasts the sound coming back on by itself.
        Assert.False(again.Manager.IsOnMusic());
    }

    [Theory]
    [InlineData(null, "no audio description")]
    [InlineData("{'music': ", "not readable")]
    [InlineData("{'music': {'normal': []}}", "names no music")]
    [InlineData("{'music': {'normal': ['Sounds/nothing']}}", "no music clip at 'Sounds/nothing'")]
    public void A_missing_or_bad_audio_description_is_logged_once_and_leaves_the_music_silent(string? text, string logged)
    {
        var run = Start(new FixedText(text));

        Assert.Single(run.Log.Errors, line => line.Contains(logged, StringComparison.Ordinal));
        Assert.Null(run.Manager.music);
        Assert.Empty(run.Audio.Looping);
        run.Manager.ToogleSound();
        Assert.False(run.Manager.IsOnSound());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Put(FileKeyValueStore store, string key, int? value)
    {
        if (value is { } set)
        {
            store.SetInt(key, set);
        }
    }

    private T ReadFromDisk<T>(Func<FileKeyValueStore, T> read)
    {
        return read(new FileKeyValueStore(_folder, new MemoryLog()));
    }

    private Run Start(IResourceLoader? resources = null) => new(_folder, resources);

    /// <summary>A scene holding only a sound manager, on a fresh engine over the test's folder, its first frame stepped.</summary>
    private sealed class Run
    {
        public Run(string folder, IResourceLoader? resources)
        {
            Log = new MemoryLog();
            Store = new FileKeyValueStore(folder, Log);
            Runtime = new Runtime(Store, new SeededRandom(1), Log);
            var sounds = new SoundArt();
            Runtime.Services.Set(sounds);
            Runtime.Services.Set<IResourceLoader>(resources ?? new PackagedResources(sounds.All));
            Audio = new RecordingAudioOutput(Runtime);
            Runtime.Services.Set<IAudioOutput>(Audio);
            Runtime.Scenes.Register("Sound", runtime => Manager = runtime.CreateNode("SoundManager").Add<SoundManager>());
            Runtime.LoadScene("Sound");
            Runtime.Step(1f / 60f);
        }

        public MemoryLog Log { get; }

        public FileKeyValueStore Store { get; }

        public Runtime Runtime { get; }

        public RecordingAudioOutput Audio { get; }

        public SoundManager Manager { get; private set; } = null!;
    }

    private sealed class FixedText(string? text) : IResourceLoader
    {
        private readonly PackagedResources _clips = new(new SoundArt().All);

        public string? LoadText(string path) => path == SoundManager.AudioDescriptionPath ? text : null;

        public AudioClip? LoadClip(string path) => _clips.LoadClip(path);
    }
}
