using System.Globalization;
using FsCheck.Xunit;

namespace Cleargrid.Testing;

/// <summary>
/// A property test that tries the same cases on every run: its seed is fixed. Two environment variables serve the
/// soak script and the replay of a failure: <see cref="CasesVariable"/> sets the number of cases of every fuzz test,
/// <see cref="SeedVariable"/> the seed, as "(seed,gamma)" as FsCheck prints it when a case fails.
/// </summary>
public sealed class FuzzAttribute : PropertyAttribute
{
    public const string CasesVariable = "CLEARGRID_FUZZ_CASES";

    public const string SeedVariable = "CLEARGRID_FUZZ_SEED";

    private const string FixedSeed = "(20300506,1234567891)";

    public FuzzAttribute(int cases)
    {
        MaxTest = Cases(cases);
        Replay = Environment.GetEnvironmentVariable(SeedVariable) is { Length: > 0 } seed ? seed : FixedSeed;
        QuietOnSuccess = true;
    }

    private static int Cases(int cases) =>
        int.TryParse(Environment.GetEnvironmentVariable(CasesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var wanted) && wanted > 0
            ? wanted
            : cases;
}
