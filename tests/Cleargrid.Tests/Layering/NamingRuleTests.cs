/*
 * Compiles a throwaway project with the real dotnet command, to prove that the checkout's settings
 * turn a badly named method or property into a build error. The test copies the settings to a
 * temporary folder, writes one file that breaks the rule and one at a path that is let off, and
 * judges the exit code and text that Build returns. It needs the dotnet command on the machine
 * that runs it.
 */
using System.Diagnostics;

namespace Cleargrid.Tests.Layering;

/// <summary>Builds a tiny project under the checkout's own build settings and naming rules, as the game's files are built.</summary>
public sealed class NamingRuleTests
{
    [Fact]
    public void A_method_or_property_against_the_naming_rule_fails_the_build_except_in_a_file_that_holds_given_names()
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-naming-").FullName;
        try
        {
            // The build looks for the two props files from the project's folder upwards, and for
            // .editorconfig from each source file's, so copies at the temporary root cover both
            // probes.
            foreach (var settings in new[] { ".editorconfig", "Directory.Build.props", "Directory.Packages.props" })
            {
                File.Copy(Path.Combine(SourceTree.Root, settings), Path.Combine(folder, settings));
            }

            File.WriteAllText(Path.Combine(folder, "Probe.csproj"), "<Project Sdk=\"Microsoft.NET.Sdk\" />\n");
            Write(folder, "src/Cleargrid/Shared/Named.cs", """
                namespace Probe;

                public static class Named
                {
                    public static void bad_method_name()
                    {
                    }

                    public static int bad_property => 1;
                }
                """);
            // A file the rule leaves to its given names.
            Write(folder, "src/Cleargrid/Pieces/DragDetect.cs", """
                namespace Probe;

                public static class Given
                {
                    public static int rotateCW() => 1;
                }
                """);

            var (exitCode, output) = Build(folder);

            Assert.True(exitCode != 0, $"the build passed:\n{output}");
            Assert.Contains("Named.cs(5,24): error IDE1006", output, StringComparison.Ordinal);
            Assert.Contains("Named.cs(9,23): error IDE1006", output, StringComparison.Ordinal);
            Assert.DoesNotContain("rotateCW", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Write(string folder, string path, string text)
    {
        var file = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text + "\n");
    }

    private static (int ExitCode, string Output) Build(string folder)
    {
        // No build servers: nothing of this build outlives the test.
        var start = new ProcessStartInfo("dotnet", ["build", "-nologo", "-nodeReuse:false", "-p:UseSharedCompilation=false", "Probe.csproj"])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Both pipes must be drained at once. If standard output were read to its end first, a
        // build that filled the error pipe would block, and the two processes would wait for each
        // other.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }
}
