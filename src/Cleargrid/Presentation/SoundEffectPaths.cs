/*
 * Holds sound-effect paths as plain strings with no logic or checks of its own; a field stays null
 * until a value is assigned, so code that uses one must allow for null.
 */
namespace Cleargrid.Presentation;

/// <summary>The 29 named sound-effect paths of the audio description, in the text's order; read and kept, not played.</summary>
public sealed class SoundEffectPaths
{
    public string? button;

    public string? fail;

    public string? lose;

    public string? win;

    public string? highscore;

    public string? achievement;

    public string? impact;

    public string? regen;

    /// <summary>
    /// Numbered variants are separate fields, not a list, so code that picks among them has to name
    /// each one.
    /// </summary>
    public string? reward1;

    public string? reward2;

    public string? reward3;

    public string? reward4;

    public string? reward5;

    public string? slash1;

    public string? slash2;

    public string? slash3;

    public string? board_break1;

    public string? board_break2;

    public string? bonus;

    public string? explosion;

    public string? knife_impact1;

    public string? knife_impact2;

    public string? knife_impact3;

    public string? knife_impact4;

    /// <summary>
    /// The capital J sets these three apart from the other fields, and it counts wherever names are
    /// matched by case.
    /// </summary>
    public string? Juggernaut_attack1;

    public string? Juggernaut_attack2;

    public string? Juggernaut_attack3;

    public string? drown;

    public string? game_over;
}
