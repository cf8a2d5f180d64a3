using Cleargrid.Board;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Presentation;
using Cleargrid.Shared;

namespace Cleargrid.Game;

/// <summary>
/// The clear of the board's marked cells (the rules have emptied them already), as the game and the tutorial both
/// play it. Its first step (which runs before the starting call returns) sets the shared effect flag, shows the praise
/// word of a large clear and starts a break effect at every marked cell; 0.4 s after the end of that frame it forgets
/// the marks, runs the owner's next step and clears the flag. The flag is the sequence's own: a sequence cut short
/// (its scene left) clears it too.
/// </summary>
public static class ClearSequence
{
    /// <summary>How long the cleared cells' effects play before the board is checked again.</summary>
    public const float EffectSeconds = 0.4f;

    public static IEnumerator<Wait> Play(Behavior owner, Table board, ClearEffects effects, int colorID, Action afterwards)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(effects);
        ArgumentNullException.ThrowIfNull(afterwards);
        return HoldingEffectFlag(owner, Steps(owner, board, effects, colorID, afterwards));
    }

    /// <summary>Runs <paramref name="steps"/> with the shared effect flag set: from its start until it ends or is stopped.</summary>
    public static IEnumerator<Wait> HoldingEffectFlag(Behavior owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(steps);
        SetWaitForEffect(owner, true);
        try
        {
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            steps.Dispose();
            SetWaitForEffect(owner, false);
        }
    }

    private static IEnumerator<Wait> Steps(Behavior owner, Table board, ClearEffects effects, int colorID, Action afterwards)
    {
        var runtime = owner.Runtime;
        var marked = board.blocksNeedClear;
        effects.Praise(ScoreRules.PraiseIndex(marked.Count));
        var effect = effects.BreakEffectFor(colorID);
        if (effect is null && marked.Count > 0)
        {
            runtime.Log.Error($"no break effect for colour index {colorID} ({effects.BreakTemplates.Count} effects); clearing without it");
        }

        foreach (var slot in marked)
        {
            if (Behavior.IsMissing(slot))
            {
                continue;
            }

            if (effect is not null)
            {
                effects.BreakAt(effect, slot.Node.Position);
            }
        }

        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(EffectSeconds);
        board.AfterSync();
        afterwards();
    }

    /// <summary>Sets the shared effect flag; while it is set, held pieces do not follow the pointer.</summary>
    public static void SetWaitForEffect(Behavior owner, bool value)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Global.In(owner.Runtime) is { } global)
        {
            global.waitForEffect = value;
        }
    }
}
