using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.App;

/// <summary>
/// Gives a behaviour class one shared instance, found in the loaded scenes or created on first use on a holder
/// that survives scene loads. Once the instance is destroyed, the lookup returns none for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Behavior
    where T : Singleton<T>, new()
{
    public static T? Instance => Lookup(Runtime.Current);

    public static T? instance => Instance;

    public static bool applicationIsQuitting => StateIn(Runtime.Current).applicationIsQuitting;

    /// <summary>The instance if one is already known and alive, without searching or creating.</summary>
    public static T? Existing
    {
        get
        {
            var state = StateIn(Runtime.Current);
            return IsMissing(state._instance) ? null : state._instance;
        }
    }

    protected sealed override void OnTeardown()
    {
        StateIn(Runtime).applicationIsQuitting = true;
        OnSingletonTeardown();
    }

    protected virtual void OnSingletonTeardown()
    {
    }

    private static T? Lookup(Runtime runtime)
    {
        var state = StateIn(runtime);
        if (state.applicationIsQuitting)
        {
            return null;
        }

        lock (state._lock)
        {
            if (IsMissing(state._instance))
            {
                state._instance = runtime.FindFirst<T>();
                if (state._instance is null && runtime.CountOf<T>() < 2)
                {
                    var holder = runtime.CreateNode("(singleton) " + typeof(T).Name);
                    holder.SurvivesSceneLoad = true;
                    state._instance = holder.Add<T>();
                }
            }

            return state._instance;
        }
    }

    private static SingletonState<T> StateIn(Runtime runtime) => runtime.StateFor<SingletonState<T>>(typeof(T));
}
