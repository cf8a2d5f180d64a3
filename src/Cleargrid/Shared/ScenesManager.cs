namespace Cleargrid.Shared;

/// <summary>Loads scenes by name and remembers the last two names.</summary>
public sealed class ScenesManager : Singleton<ScenesManager>
{
    private string? _currentScene;

    public string? previewScene;

    public string? currentScene
    {
        get => _currentScene;
        set => _currentScene = value;
    }

    public void SceneLoad(string name)
    {
        previewScene = currentScene;
        currentScene = name;
        Runtime.LoadScene(name);
    }
}
