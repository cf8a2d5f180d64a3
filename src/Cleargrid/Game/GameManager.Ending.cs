using Cleargrid.Ads;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Presentation;

namespace Cleargrid.Game;

// The ending's parts under the names the lab, the state dump and the tests reach them by on the controller.
public sealed partial class GameManager
{
    public PopupGameOver? popupGameOver
    {
        get => Ending.popupGameOver;
        set => Ending.popupGameOver = value;
    }

    public Node? popupContinue
    {
        get => Ending.popupContinue;
        set => Ending.popupContinue = value;
    }

    public CrossMark? crossMark
    {
        get => Ending.crossMark;
        set => Ending.crossMark = value;
    }

    public AdsController? adsDemoScript
    {
        get => Ending.adsDemoScript;
        set => Ending.adsDemoScript = value;
    }

    public AudioClip? best_score
    {
        get => Ending.best_score;
        set => Ending.best_score = value;
    }

    public AudioClip? game_over
    {
        get => Ending.game_over;
        set => Ending.game_over = value;
    }

    public AudioClip? popup_star
    {
        get => Ending.popup_star;
        set => Ending.popup_star = value;
    }

    public bool isWathedAds => Ending.isWathedAds;

    public bool readyOpen => Ending.readyOpen;

    /// <summary>The grey-out step has run: the moves are over, and the continue offer or the result is on its way; a continue clears it.</summary>
    public bool IsMovesOver => Ending.IsMovesOver;

    /// <summary>The end of moves, as when no piece fits (see <see cref="GameEnding.PlayGrayBlock"/>).</summary>
    public void PlayGrayBlock() => Ending.PlayGrayBlock();

    /// <summary>The settings' "New game": the result at once (see <see cref="GameEnding.EndGame"/>).</summary>
    public void EndGame() => Ending.EndGame();
}
