using Cleargrid.Board;
using Cleargrid.Pieces;
using Cleargrid.Rules;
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

        Store.SetInt(SavedGame.ScoreKey, Score);
        var tray = Model.Tray;
        for (var i = 0; i < Tray.Size; i++)
        {
            Store.SetString(SavedShape.Key(i), SavedShape.Write(tray[i] is { } piece ? Shape.Of(piece.Form) : null));
            Store.SetInt(SavedShape.ColorKey(i), tray.LastColourAt(i));
        }

        Store.SetInt(SavedGame.ContinueUsedKey, IsContinueUsed ? 1 : 0);
        Board.SaveState(withCrossCleared: _isCrossOwed);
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
    /// whole is ignored as a whole, with one log line, and the game starts afresh. A tray place saved empty (its piece
    /// was placed) is emptied, so that quitting never deals a used piece again; one not saved keeps the piece just
    /// dealt; a saved piece of any shape is the rules' piece from now on.
    /// </summary>
    public bool LoadState()
    {
        var board = Board;
        if (!HasSavedGame())
        {
            return false;
        }

        if (SavedGame.Problem(Store, Tray.Size, BoardBits.CellCount, board.listSpriteColor.Count) is { } problem)
        {
            Log.Error($"the saved game is ignored: {problem}");
            return false;
        }

        var model = Model;
        for (var i = 0; i < Tray.Size; i++)
        {
            var key = SavedShape.Key(i);
            if (!Store.HasKey(key) || !SavedShape.TryRead(Store.GetString(key, "?"), out var stored, out _))
            {
                continue;
            }

            if (stored is null)
            {
                model.Tray.Take(i);
            }
            else
            {
                model.Tray.Put(i, new TrayPiece(ShapeCatalogue.FormOf((int)stored.shapetype, stored.map!), Store.GetInt(SavedShape.ColorKey(i), 0)));
            }
        }

        // The restored score is not handed on: the next new game starts from 0.
        var score = Store.HasKey(SavedGame.ScoreKey) ? Store.GetInt(SavedGame.ScoreKey) : model.Score;
        var rows = Store.HasKey(SavedGame.SlotsKey)
            && SavedGame.TryReadSlots(Store.GetString(SavedGame.SlotsKey, "?"), BoardBits.CellCount, board.listSpriteColor.Count, out var records, out _)
            ? SavedGame.RowsOf(records)
            : model.Board.Rows();
        model.Resume(rows, score, Store.GetInt(SavedGame.ContinueUsedKey, 0) == 1);
        return true;
    }

    /// <summary>Deletes the saved game; the best-score write of the game-over step takes the deletion to disk.</summary>
    public void RemoveState()
    {
        Store.DeleteKey(SavedGame.ScoreKey);
        for (var i = 0; i < Tray.Size; i++)
        {
            if (Store.HasKey(SavedShape.Key(i)))
            {
                Store.DeleteKey(SavedShape.Key(i));
                Store.DeleteKey(SavedShape.ColorKey(i));
            }
        }

        Store.DeleteKey(SavedGame.ContinueUsedKey);
        Board.RemoveState();
    }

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

    private bool HasSavedGame()
    {
        if (Store.HasKey(SavedGame.ScoreKey) || Store.HasKey(SavedGame.SlotsKey))
        {
            return true;
        }

        for (var i = 0; i < listDrags.Count; i++)
        {
            if (Store.HasKey(SavedShape.Key(i)))
            {
                return true;
            }
        }

        return false;
    }
}
