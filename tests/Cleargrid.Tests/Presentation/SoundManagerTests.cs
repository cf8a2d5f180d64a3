/*
 * Tests the sound manager in a scene of its own, by switching sound, music and vibration and
 * comparing its answers with the recorded audio output and the stored keys. Each Start builds a
 * new engine over the test's one folder, so a second Start in a test acts as a restart that knows
 * only what reached the disk. The rule behind most cases is that music is heard only if both sound
 * and music are on, while switching sound leaves the music setting as the player chose it.
 */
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
    /// <summary>
    /// Belongs to one test case, since xUnit makes a new instance for each, so no case finds
    /// settings stored by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-sound-").FullName;

    [Fact]
    public void A_first_start_has_everything_on_writes_nothing_and_plays_the_music_quietly()
    {
        var run = Start();

        Assert.True(run.Manager.IsOnSound());
        Assert.True(run.Manager.IsOnMusic());
        Assert.True(run.Manager.IsOnVibration());
        // The keys must be spelled exactly as the manager stores them, "Vibartion" included; with
        // any other spelling this check would pass without testing anything.
        Assert.All(new[] { "sound", "music", "Vibartion" }, key => Assert.False(run.Store.HasKey(key)));
        Assert.Equal(["music"], run.Audio.Looping);
        Assert.Equal(SoundManager.MusicVolume, run.Manager.musicSource!.Volume);
        var effects = run.Manager.dataAudio!.soundEffect!.normal!;
        // Goes over the public fields by reflection, so a path added later is checked as well, and
        // one left null fails.
        Assert.All(typeof(SoundEffectPaths).GetFields(), field => Assert.StartsWith(PackagedResources.ClipFolder, (string?)field.GetValue(effects)));
    }

    /// <summary>
    /// A missing key counts as on and stays missing. For sound, 1 is on, while 0, 7 and -1 are off
    /// and leave -1 in the store. Music is read differently: 5 counts as on and -1 as off. Music
    /// plays only where both are on, so the fourth row, with sound -1 and music 1, keeps the music
    /// setting on but silent.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, false, true, false, true, -1)]
    [InlineData(7, null, null, false, true, false, true, -1)]
    [InlineData(1, -1, null, true, false, false, true, 1)]
    [InlineData(-1, 1, null, false, true, false, true, -1)]
    [InlineData(1, 1, 0, true, true, true, false, 1)]
    [InlineData(null, -1, null, true, false, false, true, null)]
    [InlineData(null, 5, null, true, true, true, true, null)]
    [InlineData(null, null, 1, true, true, true, true, null)]
    public void Stored_settings_are_read_at_start(int? sound, int? music, int? vibration, bool soundOn, bool musicOn, bool musicPlays, bool vibrationOn, int? soundAfter)
    {
        var store = new FileKeyValueStore(_folder, new MemoryLog());
        Put(store, "sound", sound);
        Put(store, "music", music);
        Put(store, "Vibartion", vibration);
        // Start opens a store of its own on the folder, so the values must be on disk before it
        // runs.
        store.Save();

        var run = Start();

        Assert.Equal((soundOn, musicOn, vibrationOn), (run.Manager.IsOnSound(), run.Manager.IsOnMusic(), run.Manager.IsOnVibration()));
        Assert.Equal(soundAfter, run.Store.HasKey("sound") ? run.Store.GetInt("sound") : null);
        Assert.Equal(musicPlays, run.Manager.IsMusicPlaying());
        Assert.Equal(musicPlays, run.Audio.Looping.Contains("music"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sound_off_silences_the_music_and_sound_on_again_brings_back_the_players_own_music_setting(bool musicOn)
    {
        var run = Start();
        if (!musicOn)
        {
            run.Manager.ToogleMusic();
        }

        // Null stands for no key at all: where the music was never switched, switching sound must
        // not write a value for it.
        int? storedMusic = musicOn ? null : -1;

        run.Manager.ToogleSound();
        Assert.Equal((false, musicOn, false), (run.Manager.IsOnSound(), run.Manager.IsOnMusic(), run.Manager.IsMusicPlaying()));
        Assert.Empty(run.Audio.Looping);
        // The test does not call Save, so this also shows that a switch reaches the disk by
        // itself.
        Assert.Equal((-1, storedMusic), ReadFromDisk(Stored));

        run.Manager.ToogleSound();
        Assert.Equal((true, musicOn, musicOn), (run.Manager.IsOnSound(), run.Manager.IsOnMusic(), run.Manager.IsMusicPlaying()));
        Assert.Equal(musicOn, run.Audio.Looping.Contains("music"));
        Assert.Equal((1, storedMusic), ReadFromDisk(Stored));

        var again = Start();
        Assert.Equal((true, musicOn, musicOn), (again.Manager.IsOnSound(), again.Manager.IsOnMusic(), again.Manager.IsMusicPlaying()));
    }

    [Fact]
    public void The_music_setting_switched_while_sound_is_off_is_kept_silent_and_heard_once_sound_is_back()
    {
        var run = Start();
        run.Manager.ToogleSound();

        // Two switches while all is silent, off and then on again; each changes the setting, and
        // the last one leaves 1 on disk.
        run.Manager.ToogleMusic();
        Assert.Equal((false, false), (run.Manager.IsOnMusic(), run.Manager.IsMusicPlaying()));
        run.Manager.ToogleMusic();
        Assert.Equal((true, false), (run.Manager.IsOnMusic(), run.Manager.IsMusicPlaying()));
        Assert.Empty(run.Audio.Looping);
        Assert.Equal((-1, 1), ReadFromDisk(Stored));

        // Nothing touches the music switch here: sound coming on is enough to start the music that
        // was chosen while it was off.
        run.Manager.SoundOn();
        Assert.Equal(["music"], run.Audio.Looping);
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
        // Plays straight through the source, not through a method of the manager, so the source
        // itself has to be muted.
        run.Manager.audioSource!.PlayOneShot(SoundArt.For(run.Runtime).Place);
        Assert.DoesNotContain("PlaceAud", run.Audio.PlayedOnce);

        var again = Start();
        Assert.Equal((false, false), (again.Manager.IsOnSound(), again.Manager.IsOnMusic()));
        again.Manager.SoundOn();
        // The same clip is recorded once sound is on, which proves that its absence above came
        // from muting and not from a wrong name.
        again.Manager.audioSource!.PlayOneShot(SoundArt.For(again.Runtime).Place);
        Assert.Contains("PlaceAud", again.Audio.PlayedOnce);

        // The music's own "off" outlasts the sound coming back on by itself.
        Assert.False(again.Manager.IsOnMusic());
    }

    /// <summary>
    /// Each row gets one step further before it fails: no text, text that cannot be parsed, a
    /// description that lists no music, and a path that leads to no clip.
    /// </summary>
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
        // The switches must keep working with no music loaded.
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

    /// <summary>
    /// Null leaves the key out, which is a different case from storing 0.
    /// </summary>
    private static void Put(FileKeyValueStore store, string key, int? value)
    {
        if (value is { } set)
        {
            store.SetInt(key, set);
        }
    }

    private static (int? Sound, int? Music) Stored(FileKeyValueStore store) =>
        (store.HasKey("sound") ? store.GetInt("sound") : null, store.HasKey("music") ? store.GetInt("music") : null);

    /// <summary>
    /// Reads through a new store, so values held only in a running manager's memory do not show.
    /// </summary>
    private T ReadFromDisk<T>(Func<FileKeyValueStore, T> read)
    {
        return read(new FileKeyValueStore(_folder, new MemoryLog()));
    }

    private Run Start(IResourceLoader? resources = null) => new(_folder, resources);

    /// <summary>A scene holding only a sound manager, on a fresh engine over the test's folder, its first frame stepped.</summary>
    private sealed class Run
    {
        /// <summary>
        /// The services are set before the scene loads, because the manager needs its resources and
        /// audio output when it starts. Manager is filled in when the scene is built, and the one
        /// step lets it start, so a test can use it at once.
        /// </summary>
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

    /// <summary>
    /// Replaces only the audio description and still finds the real clips, so an error logged in a
    /// test comes from the description.
    /// </summary>
    private sealed class FixedText(string? text) : IResourceLoader
    {
        private readonly PackagedResources _clips = new(new SoundArt().All);

        public string? LoadText(string path) => path == SoundManager.AudioDescriptionPath ? text : null;

        public AudioClip? LoadClip(string path) => _clips.LoadClip(path);
    }
}
