using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Shared;

/// <summary>
/// Gives a behaviour class one shared instance per run. The app makes the run-wide ones when it puts the game
/// together (<see cref="ProvideIn"/>, on a holder that survives scene loads); one placed in a scene is the run's
/// when it is created there and none is known yet. A lookup never makes one: asking for a singleton that nobody
/// provided is a wiring fault and throws with its name. Once the instance is destroyed, lookups return none for
/// the rest of the run.
/// </summary>
public abstract class Singleton<T> : Behavior
    where T : Singleton<T>, new()
{
    /// <summary>The instance of <paramref name="runtime"/>'s run; none once it was destroyed.</summary>
    /// <exception cref="InvalidOperationException">The run was never given one.</exception>
    public static T? In(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var state = StateIn(runtime);
        if (state.applicationIsQuitting)
        {
            return null;
        }

        return state._instance ?? throw new InvalidOperationException(
            $"this run has no {typeof(T).Name}: the app (or a test's own scene) provides it before the scenes that use it start");
    }

    /// <summary>The instance of <paramref name="runtime"/>'s run if one is known and alive; none otherwise, without throwing.</summary>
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

    /// <summary>
    /// The instance of <paramref name="runtime"/>'s run, made now when there is none yet, on an object named
    /// "(singleton) T" that survives scene loads; none once the run's instance was destroyed.
    /// </summary>
    public static T? ProvideIn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var state = StateIn(runtime);
        lock (state._lock)
        {
            if (state.applicationIsQuitting)
            {
                return null;
            }

            if (IsMissing(state._instance))
            {
                var holder = runtime.CreateNode("(singleton) " + typeof(T).Name);
                holder.SurvivesSceneLoad = true;
                state._instance = holder.Add<T>();
            }

            return state._instance;
        }
    }

    protected sealed override void OnCreate()
    {
        // A singleton placed in a scene serves the run when nothing was provided before it.
        var state = StateIn(Runtime);
        lock (state._lock)
        {
            if (!state.applicationIsQuitting && IsMissing(state._instance))
            {
                state._instance = (T)this;
            }
        }

        OnSingletonCreate();
    }

    protected sealed override void OnTeardown()
    {
        StateIn(Runtime).applicationIsQuitting = true;
        OnSingletonTeardown();
    }

    protected virtual void OnSingletonCreate()
    {
    }

    protected virtual void OnSingletonTeardown()
    {
    }

    private static SingletonState<T> StateIn(Runtime runtime) => runtime.StateFor<SingletonState<T>>(typeof(T));
}
