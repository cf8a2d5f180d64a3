using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>The look of one on/off switch: a pill whose knob slides right and lights up when on.</summary>
public sealed class SettingsToggle : Behavior
{
    public const float SlideSeconds = 0.12f;

    private static readonly Rgba s_offTrack = Rgba.FromHex("#2A3A66");

    public UiImage? track;

    public Node? knob;

    /// <summary>How far the knob sits from the middle, in canvas units.</summary>
    public float travel = 40f;

    public bool IsOn { get; private set; }

    /// <summary>Shows <paramref name="on"/>; animated unless <paramref name="instantly"/>, as when a panel opens.</summary>
    public void Show(bool on, bool instantly = false)
    {
        IsOn = on;
        var seconds = instantly ? 0f : SlideSeconds;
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
