using Cleargrid.Engine.Effects;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;

namespace Cleargrid.Presentation;

/// <summary>
/// Sends a pooled effect back to its pool once the particle burst on the same node has played out, so that
/// nothing else has to keep track of the effects it starts.
/// </summary>
public sealed class RecycleParticleOnStop : Behavior, IEffectStopHandler
{
    /// <summary>The pool the node came from; set by the template that builds it, else the scene's first pool.</summary>
    public NodePool? Pool { get; set; }

    public void OnEffectStopped()
    {
        // Not lent out (placed in the scene by hand, or already back): hidden rather than left as dead particles.
        if (!NodePool.ReturnOrHide(Pool ?? Runtime.FindFirst<NodePool>(), Node))
        {
            Log.Info($"effect '{Node.Name}' stopped but no pool has it lent out; hiding it");
        }
    }
}
