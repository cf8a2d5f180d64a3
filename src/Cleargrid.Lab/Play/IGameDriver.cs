namespace Cleargrid.Lab.Play;

/// <summary>Plays whole games of one table with one bot; a driver is used by one job (thread) only.</summary>
public interface IGameDriver : IDisposable
{
    GameRecord Play(int index, ulong seed);
}
