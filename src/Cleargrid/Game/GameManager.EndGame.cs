namespace Cleargrid.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Ends the running game at the player's word (the settings' "New game"): the moves are over as when no piece
    /// fits, and the result follows at once, with no continue offered. Does nothing once the result is up.
    /// </summary>
    public void EndGame()
    {
        if (!isPlaying)
        {
            return;
        }

        // Greys the board, once a game; its scheduled offer is the only call the controller schedules, and the
        // result below takes its place, which deletes the saved game and sends the complete events.
        PlayGrayBlock();
        CancelCalls();
        ShowContinueOffer(false);
        GameOver();
    }
}
