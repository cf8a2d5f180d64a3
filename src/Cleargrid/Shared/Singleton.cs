using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Shared;

/// <summary>
/// Gives a behaviour class one shared instance per run, found in the loaded scenes or created on first use on a
/// holder that survives scene loads. Once the instance is destroyed, the lookup returns none for the rest of the run.
/// Code that knows its engine (every behaviour, every scene builder) asks through <see cref="In"/>, so that two runs
/// on one thread never see each other's state; <see cref="Instance"/> is for code that has no engine at hand.
/// </summary>
public abstract class Singleton<T> : Behavior
    where T : Singleton<T>, new()
{
    /// <summary>The instance in <see cref="Runtime.Current"/>, the engine last created or stepped on this thread.</summary>
    public static T? Instance => In(Runtime.Current);

    public static T? instance => Instance;

    public static bool applicationIsQuitting => IsQuittingIn(Runtime.Current);

    /// <summary>The instance if one is already known and alive in <see cref="Runtime.Current"/>, without searching or creating.</summary>
    public static T? Existing => ExistingIn(Runtime.Current);

    /// <summary>The instance of <paramref name="runtime"/>'s run, found or created; none once it was destroyed.</summary>
    public static T? In(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Lookup(runtime);
    }

    /// <summary>The instance of <paramref name="runtime"/>'s run if one is already known and alive, without searching or creating.</summary>
    public static T? ExistingIn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var state = StateIn(runtime);
        return IsMissing(state._instance) ? null : state._instance;
    }

    /// <summary>The instance of <paramref name="runtime"/>'s run was destroyed: lookups there return none from now on.</summary>
    public static bool IsQuittingIn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return StateIn(runtime).applicationIsQuitting;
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

        // A live instance needs no lock: only the search and the creation do.
        if (!IsMissing(state._instance))
        {
            return state._instance;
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
