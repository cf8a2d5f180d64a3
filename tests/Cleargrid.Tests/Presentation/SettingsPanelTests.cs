/*
 * Drives the settings panel inside the whole game scene with short scripts of taps, keys and
 * waits, then checks the panel, the recorded audio, the block sprites and the stored settings.
 * Play runs a script to its end and leaves the game where it stopped, so a panel left open by one
 * script is still open for the next. StoredOnDisk and Restart open the game's folder anew and so
 * see only what was saved, not what the running game holds in memory.
 */
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Presentation;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Presentation;

public sealed class SettingsPanelTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    private SettingsPanel Panel => _game.Runtime.FindFirst<SettingsPanel>()!;

    [Fact]
    public void The_control_opens_the_panel_which_keeps_keys_from_the_game_and_closes_by_its_control_or_escape()
    {
        Assert.Equal("none", _game.State().panel);
        Play("tap settings\nwait 0.3");
        Assert.True(Panel.IsOpen);
        Assert.Equal("settings", _game.State().panel);
        // With nothing stored yet, sound, music and vibration are on and the colour marks are off.
        Assert.Equal(
            [true, true, true, false],
            new[] { Panel.soundToggle, Panel.musicToggle, Panel.vibrationToggle, Panel.patternsToggle }.Select(t => t!.IsOn));

        // Key 1 is pressed while the panel is open; the isDown check below shows that it did not
        // pick up the first tray piece.
        Play("key 1\nkey escape\nwait 0.3");
        Assert.False(Panel.IsOpen);
        Assert.Equal("none", _game.State().panel);
        Assert.False(_game.Tray[0].isDown);

        Play("tap settings\nwait 0.3\nkey enter\nwait 0.3");
        Assert.False(Panel.IsOpen);
        Play("tap settings\nwait 0.3\ntap settings-close\nwait 0.3");
        Assert.False(Panel.IsOpen);
        Assert.Contains(SoundArt.For(_game.Runtime).ButtonClick.Name, _game.PlayedOnce());
    }

    [Fact]
    public void The_last_row_keeps_at_least_the_room_between_two_rows_above_the_buttons()
    {
        var card = Panel.panel!.Node.Find("card")!;
        // Gives the height of a child's top edge for side 1 and of its bottom edge for -1, with y
        // growing upwards and the position at the middle. A node at 100 that is 40 high gives 120
        // and 80.
        float Edge(string name, float side)
        {
            var node = card.Find(name) ?? throw new InvalidOperationException($"the card has no {name}");
            return node.LocalPosition.Y + (side * node.Require<Engine.UI.UiRect>().Size.Y / 2f);
        }

        var betweenRows = Edge(SettingsPanelBuilder.VibrationName, -1f) - Edge(SettingsPanelBuilder.PatternsName, 1f);
        // The two buttons may differ in height or place, so the one that reaches higher decides
        // how much room is left.
        var highestButton = Math.Max(Edge(SettingsPanelBuilder.CloseName, 1f), Edge(SettingsPanelBuilder.RestartName, 1f));
        var aboveButtons = Edge(SettingsPanelBuilder.PatternsName, -1f) - highestButton;
        Assert.True(aboveButtons >= betweenRows, $"{aboveButtons} units above the buttons, {betweenRows} between rows");
    }

    [Fact]
    public void Sound_off_silences_the_game_and_its_music_and_every_setting_survives_a_restart()
    {
        Play("tap settings\nwait 0.3\ntap sound\ntap vibration\ntap patterns\ntap settings-close\nwait 0.3");
        // Forgets whatever the taps themselves made heard, so that the check below is about the
        // dropped piece alone.
        _game.Audio.Clear();
        _game.Single(0);
        _game.Drop(0, 4, 4);
        _game.Settle();

        // The music setting is the player's own and stays on; with all sound off it is not heard.
        Assert.Empty(_game.Audio.Events);
        Assert.Empty(_game.Audio.Looping);
        Assert.Equal(Settings(false, true, false, true), StateDump.Capture(_game.Runtime).settings);

        Assert.Equal(Settings(false, true, false, true), StateDump.Capture(Restart()).settings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_sound_off_the_music_switch_is_faint_and_keeps_the_players_setting_which_sound_on_again_brings_back(bool musicOn)
    {
        // The panel stays open from here to the end of the test, so the later scripts tap its
        // switches directly.
        Play(musicOn ? "tap settings\nwait 0.3" : "tap settings\nwait 0.3\ntap music");
        var music = Panel.musicToggle!;
        Assert.False(music.IsDimmed);
        Assert.Equal(1f, music.group!.Alpha);

        Play("tap sound\nwait 0.3");
        Assert.Equal((musicOn, true, SettingsToggle.DimmedAlpha), (music.IsOn, music.IsDimmed, music.group.Alpha));
        Assert.Empty(_game.Audio.Looping);
        // Sound off must not write the music key: it is absent (null) if the player never touched
        // the music switch, and -1 only where the first script switched it off.
        Assert.Equal((-1, musicOn ? null : -1), StoredOnDisk());

        // Switched while faint, the setting changes and nothing is heard.
        Play("tap music\nwait 0.3");
        Assert.Equal((!musicOn, true), (music.IsOn, music.IsDimmed));
        Assert.Empty(_game.Audio.Looping);
        // This second tap undoes the one above, so the music setting is back at its first value
        // before sound returns.
        Play("tap music\nwait 0.3\ntap sound\nwait 0.3");

        Assert.Equal((musicOn, false, 1f), (music.IsOn, music.IsDimmed, music.group.Alpha));
        Assert.Equal(musicOn, _game.Audio.Looping.Contains(SoundArt.For(_game.Runtime).Music.Name));
        // The music key is now present in both cases, because the two taps on the faint switch
        // each stored a value.
        Assert.Equal((1, musicOn ? 1 : -1), StoredOnDisk());
        Assert.Equal(Settings(true, musicOn, true, false), StateDump.Capture(Restart()).settings);
    }

    [Fact]
    public void Colour_marks_go_on_every_block_shown_and_every_block_drawn_later_and_come_off_again()
    {
        var art = SpriteArt.For(_game.Runtime);
        var renderer = new PreparingRenderer();
        // Set before the marks go on, so that the request to make the marked blocks ahead is
        // recorded.
        _game.Runtime.Renderer = renderer;
        _game.SetBoard("3.......", "........", "........", "........", "........", "........", "........", "........");

        Play("tap settings\nwait 0.3\ntap patterns");
        Assert.Equal(art.MarkedBlocks, renderer.Prepared);
        Assert.Same(art.MarkedBlock(3), _game.Table.GetSlot(0, 0).BlockImage.Sprite);
        // Only active cells are looked at, as a piece may hold cells that its shape does not show.
        Assert.All(_game.Tray, piece => Assert.All(piece.listBlockCell.Where(b => b.Node.Active), b => Assert.Same(art.MarkedBlock(piece.color), b.Sprite)));
        // This piece arrives after the switch, so it shows that new pieces get their marks too,
        // not just those present at the time.
        _game.Single(0, color: 5);
        Assert.Same(art.MarkedBlock(5), _game.Tray[0].GetSprite());

        Play("tap patterns");
        Assert.Same(art.Block(3), _game.Table.GetSlot(0, 0).BlockImage.Sprite);
        Assert.Same(art.Block(5), _game.Tray[0].GetSprite());
        Assert.Equal(-1, _game.Store.GetInt(BlockPatterns.PatternsKey));
        // Still one sprite for each colour: taking the marks off asked for nothing more to be made
        // ahead.
        Assert.Equal(Palette.Blocks.Count, renderer.Prepared.Count);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A fresh run of the game on the test's data folder, its settings loaded.</summary>
    private Runtime Restart()
    {
        var log = new MemoryLog();
        var again = GameApp.Start(new FileKeyValueStore(_game.Folder, log), new SeededRandom(2), log);
        // The sound manager appears only once its scene is up, which can take some frames. The
        // loop stops as soon as it is found, and after 10 frames at the latest.
        for (var frame = 0; frame < 10 && again.FindFirst<SoundManager>() is null; frame++)
        {
            again.Step(1f / 60f);
        }

        return again;
    }

    /// <summary>
    /// Null means that the key is absent, which the tests must tell apart from a stored number: a
    /// setting never switched has no key.
    /// </summary>
    private (int? Sound, int? Music) StoredOnDisk()
    {
        var store = new FileKeyValueStore(_game.Folder, new MemoryLog());
        return (store.HasKey(SoundManager.SoundKey) ? store.GetInt(SoundManager.SoundKey) : null, store.HasKey(SoundManager.MusicKey) ? store.GetInt(SoundManager.MusicKey) : null);
    }

    /// <summary>Draws nothing; keeps what it is asked to make ahead, as a window makes the marked blocks when marks go on.</summary>
    private sealed class PreparingRenderer : IFrameRenderer
    {
        /// <summary>
        /// Grows with each call and is never emptied, so a repeated request would show as extra
        /// entries.
        /// </summary>
        public List<Sprite> Prepared { get; } = [];

        public void Render(Runtime runtime)
        {
        }

        public void Prepare(IEnumerable<Sprite> sprites) => Prepared.AddRange(sprites);
    }

    private static Dictionary<string, bool> Settings(bool sound, bool music, bool vibration, bool patterns) =>
        new() { ["sound"] = sound, ["music"] = music, ["vibration"] = vibration, ["patterns"] = patterns };

    /// <summary>
    /// Lets the script act before each frame and steps the game only while the script has more to
    /// do, so no frame is added after its last command. A script still waiting after 2000 frames
    /// fails the test with its text.
    /// </summary>
    private void Play(string text)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(text, "test"), _game.Runtime, new NoWindow());
        for (var frame = 0; frame < 2000 && !player.IsFinished; frame++)
        {
            player.BeforeFrame();
            if (!player.IsFinished)
            {
                _game.Step();
            }
        }

        Assert.True(player.IsFinished, $"'{text}' did not finish");
    }

    /// <summary>
    /// Needed only to build a script player; the scripts here take no screenshots.
    /// </summary>
    private sealed class NoWindow : IScriptHost
    {
        public bool SaveScreenshot(string path) => false;
    }
}
