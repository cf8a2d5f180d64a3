namespace Cleargrid.Shared;

/// <summary>
/// Loads scenes by name and remembers the last two names. It carries the lessons' points to the running game: the
/// game scene takes them as it loads, unless it plays a daily game, which leaves them for the running game after it.
/// </summary>
public sealed class ScenesManager : Singleton<ScenesManager>
{
    private string? _currentScene;

    public string? previewScene;

    public string? currentScene
    {
        get => _currentScene;
        set => _currentScene = value;
    }

    /// <summary>The lessons' points that wait for the running game to start from; 0 when none do.</summary>
    public int LessonPoints { get; private set; }

    /// <summary>Loads the game scene with the lessons' <paramref name="points"/> for the running game to start from.</summary>
    public void LoadGame(int points)
    {
        GiveLessonPoints(points);
        SceneLoad(Scenes.Game);
    }

    /// <summary>The lessons' <paramref name="points"/> wait for the next running game, in place of any that waited.</summary>
    public void GiveLessonPoints(int points) => LessonPoints = Math.Max(0, points);

    /// <summary>The lessons' points, given once: to the running game that starts from them.</summary>
    public int TakeLessonPoints()
    {
        var points = LessonPoints;
        LessonPoints = 0;
        return points;
    }

    public void SceneLoad(string name)
    {
        previewScene = currentScene;
        currentScene = name;
        Runtime.LoadScene(name);
    }
}
