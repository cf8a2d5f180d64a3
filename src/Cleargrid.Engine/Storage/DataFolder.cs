namespace Cleargrid.Engine.Storage;

/// <summary>Where the run keeps its files: the <c>--data-dir</c> value, else the environment variable, else the user's local data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CLEARGRID_DATA_DIR";

    public const string FolderName = "cleargrid";

    /// <summary>An absolute path; creates nothing. Blank values count as not given.</summary>
    public static string Resolve(string? option, Func<string, string?> getEnv) => Resolve(
        option,
        getEnv,
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The same with the user's folders given: <paramref name="localApplicationData"/> when set, else
    /// <paramref name="home"/>/.local/share, else the working folder.
    /// </summary>
    public static string Resolve(string? option, Func<string, string?> getEnv, string? localApplicationData, string? home)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (!string.IsNullOrWhiteSpace(option))
        {
            return FullPath(option, "--data-dir");
        }

        var fromEnvironment = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return FullPath(fromEnvironment, EnvironmentVariable);
        }

        string parent;
        if (!string.IsNullOrWhiteSpace(localApplicationData))
        {
            parent = localApplicationData;
        }
        else if (!string.IsNullOrWhiteSpace(home))
        {
            parent = Path.Combine(home, ".local", "share");
        }
        else
        {
            // Some service accounts have no home; the working folder is the only place left.
            parent = Environment.CurrentDirectory;
        }

        return Path.GetFullPath(Path.Combine(parent, FolderName));
    }

    private static string FullPath(string path, string source)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{source} \"{path}\" is not a usable folder path: {e.Message}", nameof(path), e);
        }
    }
}
