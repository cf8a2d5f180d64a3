using Cleargrid.Engine.Animation;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The quick fade in and out of a panel over the scene. A panel counts as closed from the moment it starts to fade
/// out, so a key or a tap in that moment already goes to what lies under it.
/// </summary>
public sealed class PanelFade
{
    public const float FadeSeconds = 0.15f;

    private bool _closing;

    public bool IsOpen(FadeGroup? group) => group is { Node.Active: true } && !_closing;

    public void In(FadeGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Runtime.Tweens.KillAll(group);
        _closing = false;
        group.Node.Active = true;
        group.Alpha = 0f;
        group.FadeTo(1f, FadeSeconds);
    }

    public void Out(FadeGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _closing = true;
        group.Runtime.Tweens.KillAll(group);
        group.FadeTo(0f, FadeSeconds).OnDone(() =>
        {
            group.Node.Active = false;
            _closing = false;
        });
    }
}
