using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Board;

/// <summary>Makes a marker breathe while it is shown (the hint's one place left, the continue's cross), so it catches the eye.</summary>
public sealed class HintPulse : Behavior
{
    public const float LowAlpha = 0.45f;

    public const float HalfPeriod = 0.5f;

    private Tween? _pulse;

    protected override void OnActivated()
    {
        if (Node.Get<UiImage>() is not { } image)
        {
            return;
        }

        image.Alpha = 1f;
        _pulse = image.FadeTo(LowAlpha, HalfPeriod).WithLoops(-1, LoopMode.Reverse).WithEase(Ease.InOutSine);
    }

    protected override void OnDeactivated()
    {
        _pulse?.Kill();
        _pulse = null;
        if (Node.Get<UiImage>() is { } image)
        {
            image.Alpha = 1f;
        }
    }
}
