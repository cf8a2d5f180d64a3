using Cleargrid.Board;
using Cleargrid.Shared;

namespace Cleargrid.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Settled positions (and a best reached on the way) are saved for a later run; a run that never resumes a game
    /// (the difficulty lab) turns this off, and its best is then stored only at the end of moves.
    /// </summary>
    public bool keepsSavedGame = true;

    /// <summary>
    /// Saves the running game: the score, the three pieces, whether its continue is used, the board and a best
    /// reached since the last write, in one write of the store. From the end of moves to the result that is the
    /// position the moves ended on, so a run ended at the continue offer or during its advertisement keeps the
    /// game; once the reward is earned, it is the position the player will see once the cross has cleared. After
    /// the result only a risen best is written.
    /// </summary>
    public void SaveState()
    {
        if (!keepsSavedGame)
        {
            // A daily game keeps no position, but a best it reached is the player's, whatever ends the run.
            if (IsDaily && Scores.StageRisenBest())
            {
                Store.Save();
            }

            return;
        }

        var bestRose = Scores.StageRisenBest();
        if (!isPlaying)
        {
            if (bestRose)
            {
                Store.Save();
            }

            return;
        }

        SavedGame.Write(Store, Model.Save());
        Store.Save();
    }

    /// <summary>
    /// The settings' "Lessons": the running game is saved as it stands and the lessons play; at their end the saved
    /// game comes back as it was (its score, not the lessons'). A game whose moves are over is not kept.
    /// </summary>
    public void PlayLessons()
    {
        SaveState();
        LeaveDaily();
        LoadScene(Scenes.Tut);
    }

    /// <summary>
    /// Resumes a saved game over the freshly dealt tray; true when one was there. A save that cannot be restored
    /// whole is ignored as a whole, with one log line, and the game starts afresh.
    /// </summary>
    public bool LoadState()
    {
        if (SavedGame.Read(Store, Board.listSpriteColor.Count, out var problem) is not { } saved)
        {
            if (problem is not null)
            {
                Log.Error($"the saved game is ignored: {problem}");
            }

            return false;
        }

        // The restored score is not handed on: the next new game starts from 0.
        Model.Resume(saved);
        return true;
    }

    /// <summary>Deletes the saved game; the best-score write of the game-over step takes the deletion to disk.</summary>
    public void RemoveState() => SavedGame.Remove(Store);

    protected override void OnPause(bool paused)
    {
        Log.Info(paused ? "app paused: True" : "app paused: False");
        SaveState();
        if (StaticGlobal.In(Runtime) is not { } shared)
        {
            return;
        }

        if (!shared.openApp)
        {
            shared.openApp = true;
            return;
        }

        if (paused)
        {
            return;
        }

        if (readyOpen)
        {
            readyOpen = false;
        }
        else
        {
            adsDemoScript?.ShowAdsInterstitial();
        }
    }

    protected override void OnQuit() => SaveState();
}
