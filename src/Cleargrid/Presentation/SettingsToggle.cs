using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The look of one on/off switch: a pill whose knob slides right and lights up when on, drawn faint while what it
/// switches cannot be heard (the music while all sound is off); faint, it still shows and switches its setting.
/// </summary>
public sealed class SettingsToggle : Behavior
{
    public const float SlideSeconds = 0.12f;

    public const float DimmedAlpha = 0.35f;

    private static readonly Rgba s_offTrack = Rgba.FromHex("#2A3A66");

    public UiImage? track;

    public Node? knob;

    /// <summary>The switch's opacity, lowered while it is dimmed.</summary>
    public FadeGroup? group;

    /// <summary>How far the knob sits from the middle, in canvas units.</summary>
    public float travel = 40f;

    public bool IsOn { get; private set; }

    public bool IsDimmed { get; private set; }

    /// <summary>Shows <paramref name="on"/>, faint when <paramref name="dimmed"/>; animated unless <paramref name="instantly"/>, as when a panel opens.</summary>
    public void Show(bool on, bool instantly = false, bool dimmed = false)
    {
        IsOn = on;
        IsDimmed = dimmed;
        var seconds = instantly ? 0f : SlideSeconds;
        if (group is not null)
        {
            Runtime.Tweens.KillAll(group);
            group.FadeTo(dimmed ? DimmedAlpha : 1f, seconds);
        }

        if (knob is not null)
        {
            Runtime.Tweens.KillAll(knob);
            knob.MoveLocalTo(new Vector3(on ? travel : -travel, 0f, 0f), seconds);
        }

        if (track is not null)
        {
            Runtime.Tweens.KillAll(track);
            track.ColorTo(on ? Palette.Accent : s_offTrack, seconds);
        }
    }
}
