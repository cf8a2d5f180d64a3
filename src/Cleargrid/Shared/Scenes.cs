namespace Cleargrid.Shared;

/// <summary>The names of the scenes that the game loads by name.</summary>
public static class Scenes
{
    public const string Game = "Game";

    public const string Tut = "Tut";

    /// <summary>The first scene, which only decides where to go.</summary>
    public const string Intro = "Intro";
}
