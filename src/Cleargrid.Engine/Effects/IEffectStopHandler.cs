namespace Cleargrid.Engine.Effects;

/// <summary>A behaviour told when a particle burst on its own node has finished.</summary>
public interface IEffectStopHandler
{
    void OnEffectStopped();
}
