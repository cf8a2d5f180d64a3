using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The settings panel: opened by the control at the top right, it shows and switches sound, music, vibration and
/// the colour-blind marks, and closes with its close control, Esc or Enter. While open it keeps every key from
/// the game below. In the game it also offers a new game, which it asks to confirm first.
/// </summary>
public sealed class SettingsPanel : Behavior, IKeyTarget
{
    public const float FadeSeconds = PanelFade.FadeSeconds;

    public SoundManager? soundManager;

    public BlockPatterns? patterns;

    /// <summary>The veil and card; hidden while the panel is closed.</summary>
    public FadeGroup? panel;

    public SettingsToggle? soundToggle;

    public SettingsToggle? musicToggle;

    public SettingsToggle? vibrationToggle;

    public SettingsToggle? patternsToggle;

    public VolumeSlider? effectsSlider;

    public VolumeSlider? musicSlider;

    /// <summary>The last tenth of the effects volume a sample was played at, so dragging plays one a step.</summary>
    private int _sampledTenth = -1;

    /// <summary>The "New game?" question; hidden until the new-game control asks it.</summary>
    public Node? restartConfirm;

    /// <summary>Ends the running game once the player has said yes; none where the scene offers no new game.</summary>
    public Action? onRestart;

    /// <summary>Plays the lessons again and then goes back to the game; none where the scene offers no lessons.</summary>
    public Action? onLessons;

    /// <summary>Played on the sound manager's effects player, so it falls silent with sound off.</summary>
    public AudioClip? click;

    public bool IsOpen => _fade.IsOpen(panel);

    public bool IsAskingRestart => IsOpen && restartConfirm is { ActiveInTree: true };

    private readonly PanelFade _fade = new();

    public void Open()
    {
        _fade.In(Panel);
        ShowRestartConfirm(false);
        Refresh(instantly: true);
        Click();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Click();
        _fade.Out(Panel);
    }

    public void ToggleSound()
    {
        soundManager?.ToogleSound();
        Changed();
    }

    public void ToggleMusic()
    {
        soundManager?.ToogleMusic();
        Changed();
    }

    public void ToggleVibration()
    {
        soundManager?.ToogleVibration();

        // The player expects a switched setting to last; the manager leaves vibration for the next save.
        Store.Save();
        Changed();
    }

    /// <summary>The effects slider moved: the new volume at once, with a sample of it each tenth of the way.</summary>
    public void ChangeEffectsVolume(float volume)
    {
        soundManager?.SetEffectsVolume(volume);
        var tenth = (int)MathF.Round(volume * 10f);
        if (tenth != _sampledTenth)
        {
            _sampledTenth = tenth;
            Click();
        }
    }

    public void ChangeMusicVolume(float volume) => soundManager?.SetMusicVolume(volume);

    /// <summary>A slider let go: the volume chosen is kept.</summary>
    public void KeepVolumes()
    {
        _sampledTenth = -1;
        Store.Save();
    }

    public void AskRestart()
    {
        if (!IsOpen || onRestart is null)
        {
            return;
        }

        ShowRestartConfirm(true);
        Click();
    }

    public void CancelRestart()
    {
        if (!IsAskingRestart)
        {
            return;
        }

        ShowRestartConfirm(false);
        Click();
    }

    /// <summary>The player said yes: the question and the panel go, and the game ends with its result.</summary>
    public void ConfirmRestart()
    {
        if (!IsAskingRestart)
        {
            return;
        }

        ShowRestartConfirm(false);
        Close();
        onRestart?.Invoke();
    }

    /// <summary>The panel closes and the lessons start; the scene that offers them keeps what they must come back to.</summary>
    public void PlayLessons()
    {
        if (!IsOpen || IsAskingRestart || onLessons is null)
        {
            return;
        }

        Close();
        onLessons();
    }

    public void TogglePatterns()
    {
        patterns?.Toggle();
        Changed();
    }

    public bool OnKey(Key key)
    {
        if (!IsOpen)
        {
            return false;
        }

        if (key is Key.Escape or Key.Enter)
        {
            Close();
        }

        // Full screen is the window's own business; everything else stays out of the game while the panel is open.
        return key != Key.F11;
    }

    private void ShowRestartConfirm(bool shown)
    {
        if (restartConfirm is not null)
        {
            restartConfirm.Active = shown;
        }
    }

    private FadeGroup Panel => panel ?? throw new InvalidOperationException($"{this} has no panel");

    private void Changed()
    {
        Refresh(instantly: false);
        Click();
    }

    private void Refresh(bool instantly)
    {
        soundToggle?.Show(soundManager?.IsOnSound() ?? false, instantly);
        // With all sound off the music is not heard: its switch is faint, and keeps the player's setting.
        musicToggle?.Show(soundManager?.IsOnMusic() ?? false, instantly, dimmed: !(soundManager?.IsOnSound() ?? false));
        vibrationToggle?.Show(soundManager?.IsOnVibration() ?? false, instantly);
        patternsToggle?.Show(patterns?.IsOn ?? false, instantly);
        effectsSlider?.Show(soundManager?.effectsVolume ?? 1f);
        musicSlider?.Show(soundManager?.musicVolume ?? 1f);
    }

    private void Click() => soundManager?.audioSource?.PlayOneShot(click);
}
