/*
 * Checks the rules OutputPath applies before a state file is written to a path chosen by the
 * caller: only a regular file or a new name in an existing folder is accepted, and nothing inside
 * the data folder. Problem only inspects a path, while Write inspects it and then replaces the
 * file; both return null when all is well and otherwise a text that says what is wrong. Make
 * builds the refused targets, and folder snapshots taken before and after show whether anything
 * was touched.
 */
using System.Diagnostics;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class OutputPathTests : IDisposable
{
    private static readonly byte[] s_state = "{\"scene\":\"Game\"}"u8.ToArray();

    private readonly TemporaryFolder _folder = new();

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance every time. The files in the data
    /// folder are the ones a write must not replace, and "elsewhere.json" is a link target whose
    /// content would change if something wrote through a link.
    /// </summary>
    public OutputPathTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"highscore\":120}");
        File.WriteAllBytes(Path.Combine(Data, DataFolderLock.FileName), []);
        File.WriteAllText(_folder["elsewhere.json"], "kept");
    }

    private string Data => _folder["data"];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs the name of a case in Make with a fragment of the expected message. A new row needs a
    /// matching case there.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a pipe", "is a device, a pipe or a socket, not a regular file" },
        { "a folder", "is a folder" },
        { "a link to a file", "is a symbolic link" },
        { "a link to nothing", "is a symbolic link" },
        { "a link to /dev/zero", "is a symbolic link" },
        { "the lock", "is in the data folder" },
        { "prefs.json", "is in the data folder" },
        { "a new file in the data folder", "is in the data folder" },
        { "prefs.json by way of ..", "is in the data folder" },
        { "prefs.json through a link to the data folder", "is in the data folder" },
        { "a file in a missing folder", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_target_that_is_not_a_regular_file_or_lies_in_the_data_folder_is_refused_and_everything_stays_as_it_was(string target, string problem)
    {
        // Make creates entries for some targets, so it must run before the snapshot or its own
        // work would count as a change.
        var path = Make(target);
        var before = _folder.Snapshot();

        var checkedFirst = OutputPath.Problem(path, Data);
        // Write is called although Problem has already refused the path: it has to refuse by
        // itself, not rely on the caller having asked first.
        var written = OutputPath.Write(path, Data, s_state);

        Assert.Contains(problem, checkedFirst, StringComparison.Ordinal);
        Assert.Contains(problem, written, StringComparison.Ordinal);
        Assert.Equal(before, _folder.Snapshot());
    }

    [OddFileFact(OddFiles.Device)]
    public void A_device_node_is_refused_and_stays_a_device()
    {
        var device = _folder["null"];
        OddFiles.Make(OddFiles.Device, device);

        Assert.Contains("is a device", OutputPath.Write(device, Data, s_state), StringComparison.Ordinal);
        // Had the write replaced the entry by renaming a file over it, a regular file would now
        // stand here.
        Assert.Equal(PathKind.Special, PathKinds.OfEntry(device));
    }

    [Fact]
    public void A_regular_file_is_replaced_by_a_new_one_whole_leaving_its_other_names_and_any_link_beside_it_alone()
    {
        var target = _folder["out.json"];
        File.WriteAllText(target, "old");

        // A second name of the old file must keep the old bytes, and a link where a writer might put its
        // temporary file must not be written through.
        Run("ln", target, _folder["second-name.json"]);
        File.CreateSymbolicLink(target + AtomicFile.TemporarySuffix, _folder["elsewhere.json"]);
        var before = _folder.Snapshot();

        Assert.Null(OutputPath.Write(target, Data, s_state));
        // This name does not exist yet, so the call covers creation where the one above covers
        // replacement.
        Assert.Null(OutputPath.Write(_folder["fresh.json"], Data, s_state));

        Assert.Equal(s_state, File.ReadAllBytes(target));
        Assert.Equal(s_state, File.ReadAllBytes(_folder["fresh.json"]));
        // Both names led to the same file before the write. The old bytes under the second one
        // show that a new file took over the target's name, instead of the old file being
        // overwritten in place.
        Assert.Equal("old", File.ReadAllText(_folder["second-name.json"]));
        Assert.Equal("kept", File.ReadAllText(_folder["elsewhere.json"]));
        var after = _folder.Snapshot();
        // The only new entry may be "fresh.json", so a temporary file left behind fails here.
        Assert.Equal(before.Keys.Append("fresh.json").Order(StringComparer.Ordinal), after.Keys);
    }

    [Fact]
    public void A_folder_that_is_only_named_like_the_data_folder_is_not_it()
    {
        // The data folder may not exist yet (a first run): nothing in it can be replaced then.
        Directory.CreateDirectory(_folder["data2"]);

        // "data2" starts with "data", so a plain comparison of path prefixes would wrongly refuse
        // it.
        Assert.Null(OutputPath.Problem(_folder["data2/out.json"], Data));
        Assert.Null(OutputPath.Problem(_folder["out.json"], _folder["not-yet"]));
        // The reverse case: the text begins with the data folder's path, but the two ".." steps
        // lead out of it again, to "out.json" beside it.
        Assert.Null(OutputPath.Problem(Path.Combine(Data, "sub", "..", "..", "out.json"), Data));
    }

    /// <summary>
    /// Returns the path to try, after creating whatever the case needs. The pipe, folder and link
    /// cases create an entry at "out.json"; the others return a path in the data folder, by a
    /// direct or indirect route, or in a folder that is missing. An unknown name throws, so a
    /// misspelt row cannot pass unnoticed.
    /// </summary>
    private string Make(string target)
    {
        var path = _folder["out.json"];
        switch (target)
        {
            case "a pipe":
                OddFiles.Make(OddFiles.Pipe, path);
                return path;
            case "a folder":
                Directory.CreateDirectory(path);
                return path;
            case "a link to a file":
                File.CreateSymbolicLink(path, _folder["elsewhere.json"]);
                return path;
            case "a link to nothing":
                File.CreateSymbolicLink(path, _folder["nothing.json"]);
                return path;
            case "a link to /dev/zero":
                OddFiles.Make(OddFiles.EndlessDevice, path);
                return path;
            case "the lock":
                return Path.Combine(Data, DataFolderLock.FileName);
            case "prefs.json":
                return Path.Combine(Data, "prefs.json");
            case "a new file in the data folder":
                return Path.Combine(Data, "state.json");
            case "prefs.json by way of ..":
                Directory.CreateDirectory(_folder["sub"]);
                return Path.Combine(_folder["sub"], "..", "data", "prefs.json");
            case "prefs.json through a link to the data folder":
                Directory.CreateSymbolicLink(_folder["alias"], Data);
                return Path.Combine(_folder["alias"], "prefs.json");
            case "a file in a missing folder":
                return _folder["missing/out.json"];
            default:
                throw new ArgumentOutOfRangeException(nameof(target), target, null);
        }
    }

    /// <summary>
    /// The arguments go to the program as a list, without a shell, so spaces in paths need no
    /// quoting. A non-zero exit code fails the test at this point.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
