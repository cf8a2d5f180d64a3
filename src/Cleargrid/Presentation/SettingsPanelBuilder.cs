using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the settings control at the top right and the settings panel it opens: a veil over everything and a
/// card with the four switches and the close control, and where the scene offers them the new-game control, with
/// its question on a card of its own, and the control that plays the lessons again. Build the panel's canvas last, so it draws on top.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string OpenName = "settings";

    public const string CloseName = "settings-close";

    public const string SoundName = "sound";

    public const string MusicName = "music";

    public const string VibrationName = "vibration";

    public const string PatternsName = "patterns";

    public const string EffectsVolumeName = "sound-volume";

    public const string MusicVolumeName = "music-volume";

    public const string PanelName = "settings-panel";

    public const string RestartName = "restart";

    public const string LessonsName = "lessons";

    public const string RestartYesName = "restart-yes";

    public const string RestartNoName = "restart-no";

    public const string RestartConfirmName = "restart-confirm";

    public const string RestartQuestion = "New game?";

    /// <summary>Where the control sits in canvas units, across from the best score.</summary>
    public static readonly Vector2 OpenPosition = new(455f, 858f);

    private const float ButtonsY = -420f;

    private const float SliderX = 15f;

    private const float SliderWidth = 210f;

    /// <summary>The game's panel holds a second row of buttons, so its card is this much taller.</summary>
    private const float GameExtraHeight = 240f;

    /// <summary>Half the distance between the centres of two buttons side by side on a card.</summary>
    private const float ButtonsApart = 205f;

    private static readonly Vector2 s_pairedButtonSize = new(370f, 130f);

    private static readonly Rgba s_badge = Rgba.FromHex("#0B1736");

    /// <summary>
    /// Gives a scene its settings: the sound manager over the scene's <paramref name="effects"/> player, the colour marks
    /// over its <paramref name="colourLists"/>, the control under <paramref name="header"/> and the panel on a canvas of
    /// its own, with a new game that runs <paramref name="onRestart"/> where one is given. Call it last in the scene's
    /// builder, so the panel draws over everything.
    /// </summary>
    public static SettingsPanel BuildForScene(Node header, AudioPlayer effects, IReadOnlyList<List<Sprite>> colourLists, Action? onRestart = null, Action? onLessons = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(effects);
        var runtime = header.Runtime;
        var manager = runtime.CreateNode("SoundManager").Add<SoundManager>();
        manager.audioSource = effects;
        var patterns = runtime.CreateNode("BlockPatterns").Add<BlockPatterns>();
        patterns.listSpriteLists.AddRange(colourLists);
        return Build(header, SceneKit.Canvas(runtime, "settings"), manager, patterns, onRestart, onLessons);
    }

    /// <summary>
    /// Builds the control under <paramref name="header"/> and the panel under <paramref name="overlay"/>, wired to the
    /// scene's <paramref name="manager"/> and <paramref name="patterns"/>; with <paramref name="onRestart"/> the panel
    /// offers a new game too, and with <paramref name="onLessons"/> the lessons again.
    /// </summary>
    public static SettingsPanel Build(Node header, Node overlay, SoundManager manager, BlockPatterns patterns, Action? onRestart = null, Action? onLessons = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(overlay);
        var runtime = overlay.Runtime;
        var art = SpriteArt.For(runtime);

        var root = overlay.CreateChild(PanelName);
        var settings = root.Add<SettingsPanel>();
        settings.soundManager = manager;
        settings.patterns = patterns;
        settings.click = SoundArt.For(runtime).ButtonClick;

        var open = SceneKit.Image(header, OpenName, art.Panel, s_badge.WithAlpha(0.85f), OpenPosition, new Vector2(112f, 112f));
        SceneKit.Image(open.Node, "gear", art.Gear, Palette.TextMuted, Vector2.Zero, new Vector2(76f, 76f));
        open.Node.Add<Button>().OnClick = settings.Open;

        var paired = onRestart is not null && onLessons is not null;
        var rise = paired ? GameExtraHeight / 2f : 0f;
        var veil = PopupCard.Veil(root, "veil", art, blocksTouch: true);
        settings.panel = veil.Add<FadeGroup>();
        // Tall enough that the last row keeps a clear space above the buttons.
        var card = PopupCard.Build(veil, art, 1100f + (paired ? GameExtraHeight : 0f), "Settings");

        // A taller card grows downwards: the title, the switches and the first buttons stay where they are on screen.
        card.LocalPosition -= new Vector3(0f, rise, 0f);

        settings.soundToggle = BuildRow(card, art, SoundName, "Sound", 260f + rise, settings.ToggleSound);
        settings.musicToggle = BuildRow(card, art, MusicName, "Music", 110f + rise, settings.ToggleMusic);
        settings.vibrationToggle = BuildRow(card, art, VibrationName, "Vibration", -40f + rise, settings.ToggleVibration);
        settings.patternsToggle = BuildRow(card, art, PatternsName, "Colour marks", -190f + rise, settings.TogglePatterns);
        settings.effectsSlider = BuildSlider(card, art, EffectsVolumeName, 260f + rise, settings.ChangeEffectsVolume, settings.KeepVolumes);
        settings.musicSlider = BuildSlider(card, art, MusicVolumeName, 110f + rise, settings.ChangeMusicVolume, settings.KeepVolumes);

        if (paired)
        {
            // Lessons and New game side by side, Close alone below them.
            Button.Build(card, LessonsName, "Lessons", new Vector2(-ButtonsApart, ButtonsY + rise), s_pairedButtonSize, art, PopupContinueBuilder.Secondary, settings.PlayLessons);
            Button.Build(card, RestartName, "New game", new Vector2(ButtonsApart, ButtonsY + rise), s_pairedButtonSize, art, PopupContinueBuilder.Secondary, settings.AskRestart);
            Button.Build(card, CloseName, "Close", new Vector2(0f, ButtonsY + rise - 180f), new Vector2(440f, 130f), art, ButtonLook.Primary, settings.Close);
        }
        else if (onRestart is null)
        {
            Button.Build(card, CloseName, "Close", new Vector2(0f, ButtonsY), new Vector2(440f, 130f), art, ButtonLook.Primary, settings.Close);
            return settings;
        }
        else
        {
            Button.Build(card, RestartName, "New game", new Vector2(-ButtonsApart, ButtonsY), s_pairedButtonSize, art, PopupContinueBuilder.Secondary, settings.AskRestart);
            Button.Build(card, CloseName, "Close", new Vector2(ButtonsApart, ButtonsY), s_pairedButtonSize, art, ButtonLook.Primary, settings.Close);
        }

        settings.onRestart = onRestart;
        settings.onLessons = onLessons;
        settings.restartConfirm = BuildRestartConfirm(root, art, settings);
        return settings;
    }

    /// <summary>The question over the panel, in the popups' looks: Yes (also Enter or Space) ends the game, No (also Esc) goes back.</summary>
    private static Node BuildRestartConfirm(Node root, SpriteArt art, SettingsPanel settings)
    {
        var (veil, yes, no) = PopupCard.Question(
            root, RestartConfirmName, art, RestartQuestion, ("This game ends here;", "its score counts for the best."), (RestartYesName, settings.ConfirmRestart), (RestartNoName, settings.CancelRestart));
        var keys = veil.Add<PopupKeys>();
        keys.mainButton = yes;
        keys.closeButton = no;
        return veil;
    }

    /// <summary>A volume slider in a switch's row, between its caption and its switch.</summary>
    private static VolumeSlider BuildSlider(Node card, SpriteArt art, string name, float y, Action<float> onChange, Action onRelease)
    {
        var track = SceneKit.Image(card, name, art.Panel, Palette.TextMuted.WithAlpha(0.45f), new Vector2(SliderX, y), new Vector2(SliderWidth, 40f));
        var rect = track.Node.Get<UiRect>()!;
        var fill = SceneKit.Image(track.Node, "fill", art.Panel, Palette.Text.WithAlpha(0.7f), new Vector2(-SliderWidth / 2, 0f), new Vector2(SliderWidth, 40f));
        fill.Node.Get<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        var knob = SceneKit.Image(track.Node, "knob", art.Panel, Palette.Text, Vector2.Zero, new Vector2(52f, 52f)).Node;
        var slider = track.Node.Add<VolumeSlider>();
        slider.track = rect;
        slider.knob = knob;
        slider.fill = fill;
        slider.onChange = onChange;
        slider.onRelease = onRelease;
        return slider;
    }

    private static SettingsToggle BuildRow(Node card, SpriteArt art, string name, string caption, float y, Action onClick)
    {
        SceneKit.Label(card, name + "-caption", caption, 58f, Palette.Text, new Vector2(-90f, y), new Vector2(440f, 90f), TextAlign.Left);
        var track = SceneKit.Image(card, name, art.Panel, Palette.TextMuted, new Vector2(240f, y), new Vector2(180f, 92f));
        var knob = SceneKit.Image(track.Node, "knob", art.Panel, Palette.Text, Vector2.Zero, new Vector2(76f, 76f)).Node;
        var toggle = track.Node.Add<SettingsToggle>();
        toggle.track = track;
        toggle.knob = knob;
        toggle.group = track.Node.Add<FadeGroup>();
        track.Node.Add<Button>().OnClick = onClick;
        return toggle;
    }
}
