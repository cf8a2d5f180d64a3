using Cleargrid.Ads;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Presentation;

namespace Cleargrid.Game;

// The ending's parts under the names the lab, the state dump and the tests read them by on the controller; the scene
// builder wires the ending itself.
public sealed partial class GameManager
{
    public PopupGameOver? popupGameOver => Ending.popupGameOver;

    public Node? popupContinue => Ending.popupContinue;

    public CrossMark? crossMark => Ending.crossMark;

    public AdsController? adsDemoScript => Ending.adsDemoScript;

    public AudioClip? best_score => Ending.best_score;

    public AudioClip? game_over => Ending.game_over;

    public AudioClip? popup_star => Ending.popup_star;

    public bool isWathedAds => Ending.isWathedAds;

    public bool readyOpen => Ending.readyOpen;

    /// <summary>The grey-out step has run: the moves are over, and the continue offer or the result is on its way; a continue clears it.</summary>
    public bool IsMovesOver => Ending.IsMovesOver;

    /// <summary>The end of moves, as when no piece fits (see <see cref="GameEnding.PlayGrayBlock"/>).</summary>
    public void PlayGrayBlock() => Ending.PlayGrayBlock();

    /// <summary>The settings' "New game": the result at once (see <see cref="GameEnding.EndGame"/>).</summary>
    public void EndGame() => Ending.EndGame();
}
