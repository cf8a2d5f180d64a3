namespace Cleargrid.App.State;

/// <summary>A scene behaviour that adds what it owns to a <see cref="GameState"/>.</summary>
public interface IStateReporter
{
    void Report(GameState state);
}
