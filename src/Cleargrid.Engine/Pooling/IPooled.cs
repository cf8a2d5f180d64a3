namespace Cleargrid.Engine.Pooling;

/// <summary>Hooks of a behaviour on a pooled instance.</summary>
public interface IPooled
{
    /// <summary>The instance was taken from its pool and is active again.</summary>
    void OnTaken();

    /// <summary>The instance went back to its pool, just before it is deactivated.</summary>
    void OnReturned();
}
