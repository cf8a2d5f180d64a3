/*
 * Builds a release archive with the repository's script, unpacks it, and compares a game played by
 * the unpacked program with the same game played by the current build. The release run happens in
 * a private mount namespace where the machine's .NET folder is covered, so it passes only if the
 * archive brings its own runtime. The fact attribute decides beforehand whether this machine can
 * do that, and its RuntimeFolder also gives the test the folder to cover. Run starts the outside
 * tools, while ProgramRun starts the build under test.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Cleargrid.Desktop.Tests.Program;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Release;

/// <summary>scripts/release as a player gets its result: the Linux archive unpacked and played where no .NET is installed.</summary>
public sealed class ReleaseScriptTests : IDisposable
{
    /// <summary>
    /// Comes back in the archive's name, in the folder inside it and in what the program prints for
    /// --version.
    /// </summary>
    private const string Version = "0.0.1-test";

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-release-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [MachineRuntimeHiddenFact]
    public void The_linux_archive_unpacked_plays_a_script_as_the_build_does_with_the_machine_s_runtime_out_of_reach()
    {
        var dist = Path.Combine(_folder, "dist");
        // The variable sends the archive into the test's own folder, which must then hold that one
        // file and nothing else.
        var (built, output, errors) = Run(Path.Combine(Repository.Root, "scripts", "release"), [Version, "linux-x64"], start => start.Environment["CLEARGRID_DIST"] = dist);
        Assert.True(built == 0, errors);
        var archive = Path.Combine(dist, $"cleargrid-{Version}-linux-x64.tar.gz");
        // The script's standard output has to be the archive's path alone; build messages there
        // would break this.
        Assert.Equal(archive, output.Trim());
        Assert.Equal([archive], Directory.GetFiles(dist));

        var unpacked = Path.Combine(_folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        var (untarred, _, tarErrors) = Run("tar", ["-xzf", archive, "-C", unpacked]);
        Assert.True(untarred == 0, tarErrors);
        var home = Path.Combine(unpacked, $"cleargrid-{Version}-linux-x64");
        // The names are sorted because GetFiles promises no order. Exactly three files means that
        // no loose libraries lie beside the program.
        Assert.Equal(["cleargrid", "cleargrid.desktop", "cleargrid.png"], Directory.GetFiles(home).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var entry = File.ReadAllLines(Path.Combine(home, "cleargrid.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=cleargrid", entry);
        Assert.Contains("Icon=cleargrid", entry);

        // The icon is the game's own painting, the same one this build writes.
        var icon = File.ReadAllBytes(Path.Combine(home, "cleargrid.png"));
        // In a PNG an 8-byte signature and the header chunk's 4-byte length and 4-byte type come
        // first, so the width starts at byte 16 and the height at 20.
        Assert.Equal((256, 256), (BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20))));
        var ours = Path.Combine(_folder, "icon.png");
        var (drawn, _, drawErrors) = ProgramRun.Start("icon", ours);
        Assert.True(drawn == 0, drawErrors);
        Assert.Equal(File.ReadAllBytes(ours), icon);

        // The same headless game with this build, on the machine's runtime.
        var script = Path.Combine(Repository.Root, "examples", "first-moves.txt");
        var expected = Path.Combine(_folder, "expected.json");
        // Seed and script match the release run below, but each run has a data folder of its own,
        // so neither can pick up the other's saved game.
        var (played, _, playErrors) = ProgramRun.Start("--headless", "--seed", "7", "--data-dir", Path.Combine(_folder, "data-build"), "--script", script, "--dump-state", expected);
        Assert.True(played == 0, playErrors);

        // In a mount namespace of its own an empty folder stands over the runtime, and nothing names another.
        var runtime = MachineRuntimeHiddenFactAttribute.RuntimeFolder()!;
        var state = Path.Combine(_folder, "state.json");
        // Joined by &&, the steps stop at the first failure, whose code becomes the exit code. The
        // negated dotnet call lets the chain go on only if dotnet can't run, which proves the
        // cover works before the game starts.
        var inside = string.Join(
            " && ",
            $"mount -t tmpfs empty '{runtime}'",
            "! dotnet --version >/dev/null 2>&1",
            $"cd '{home}'",
            $"./cleargrid --version",
            $"./cleargrid --headless --seed 7 --data-dir '{Path.Combine(_folder, "data-release")}' --script '{script}' --dump-state '{state}'");
        // Private propagation keeps the empty mount inside this namespace: the rest of the machine
        // still sees its .NET, and the mount goes away when the shell ends.
        var (exitCode, printed, runErrors) = Run("unshare", ["-m", "--propagation", "private", "bash", "-c", inside], start =>
        {
            start.Environment.Remove("DOTNET_ROOT");
            // Anything the single-file program has to extract goes under the test's folder and is
            // deleted with it.
            start.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(_folder, "extracted");
        });
        Assert.True(exitCode == 0, runErrors);
        // Only the version call may print to standard output; a line from the game run would make
        // this fail.
        Assert.Equal($"cleargrid {Version}", printed.Trim());
        // The comparison is by content, so the order of properties in the two dumps does not
        // matter.
        Assert.True(JToken.DeepEquals(JObject.Parse(File.ReadAllText(expected)), JObject.Parse(File.ReadAllText(state))), $"the release played another game:\n{File.ReadAllText(state)}");
    }

    /// <summary>
    /// Runs a tool to its end and returns its exit code and both outputs. A non-zero code is left
    /// to the caller to judge; only a failed start or a timeout throws.
    /// </summary>
    private static (int ExitCode, string Output, string Errors) Run(string file, string[] args, Action<ProcessStartInfo>? prepare = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // A data folder inherited from the caller's environment must not reach the child. This
        // comes before prepare, so a caller can still set its own.
        start.Environment.Remove("CLEARGRID_DATA_DIR");
        prepare?.Invoke(start);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both pipes are drained while the process runs; a child that filled an unread one would
        // block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        // Only a guard against a build that hangs; a cold release build takes well under a minute.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            // The script starts other processes, which would live on if only the script were
            // killed.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A fact that hides the machine's .NET in a mount namespace; skipped with the reason where this machine cannot.</summary>
internal sealed class MachineRuntimeHiddenFactAttribute : FactAttribute
{
    /// <summary>
    /// The first obstacle found becomes the skip reason; with none, Skip stays null and the test
    /// runs. The system check has to come first because IsRoot reads /proc.
    /// </summary>
    public MachineRuntimeHiddenFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the release test plays the Linux program";
        }
        else if (!IsRoot())
        {
            Skip = "hiding the machine's .NET needs a mount namespace, which needs root";
        }
        else if (RuntimeFolder() is null)
        {
            Skip = "the machine's .NET folder cannot be told from the running program";
        }
    }

    /// <summary>The folder the machine's runtime was installed in, the one the tests run on.</summary>
    public static string? RuntimeFolder()
    {
        // The shared framework sits at ROOT/shared/Microsoft.NETCore.App/VERSION.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location);
        // From ROOT/shared/Microsoft.NETCore.App/VERSION the three steps up give
        // Microsoft.NETCore.App, then shared, then ROOT. A path that is too short ends in null
        // instead of throwing.
        var root = framework is null ? null : Directory.GetParent(framework)?.Parent?.Parent?.FullName;
        // The dotnet program must lie in that folder, or it is not taken for an installed runtime.
        return root is not null && File.Exists(Path.Combine(root, "dotnet")) ? root : null;
    }

    /// <summary>
    /// The line reads "Uid:", then the real, effective, saved and file system ids, parted by tabs.
    /// Index 1 is thus the real user id, and "0" is root.
    /// </summary>
    private static bool IsRoot() => File.ReadLines("/proc/self/status").Any(line => line.StartsWith("Uid:", StringComparison.Ordinal) && line.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
}
