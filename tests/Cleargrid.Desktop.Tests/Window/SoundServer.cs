namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Whether the tests that record sound can run here, and must. ./test says so in <see cref="Variable"/>: "private"
/// once it has started a sound server of its own for the run (or tried to: without one these tests then fail), or
/// "none:" and the reason this machine cannot have one (they are skipped with it). Outside ./test they use the
/// session's server, and are skipped when none answers.
/// </summary>
internal static class SoundServer
{
    public const string Variable = "CLEARGRID_TEST_SOUND";

    private const string Private = "private";

    private const string None = "none:";

    /// <summary>Null when the tests are to run; else why they are skipped.</summary>
    public static string? WhyNot()
    {
        var said = Environment.GetEnvironmentVariable(Variable);
        if (said == Private)
        {
            return null;
        }

        if (said is not null && said.StartsWith(None, StringComparison.Ordinal))
        {
            return said[None.Length..].Trim();
        }

        return MonitorRecorder.ServerIsThere(out var reason) ? null : $"{reason}; ./test starts one of its own";
    }

    /// <summary>Fails the test when no sound server answers, although this run was to have one.</summary>
    public static void Require()
    {
        if (!MonitorRecorder.ServerIsThere(out var reason))
        {
            Assert.Fail(Environment.GetEnvironmentVariable(Variable) == Private
                ? $"./test was to start a sound server of its own for this run, but {reason}"
                : $"the sound server has gone: {reason}");
        }
    }
}

/// <summary>A test that records sound through a server; skipped with the reason where this machine cannot have one.</summary>
internal sealed class SoundServerTheoryAttribute : TheoryAttribute
{
    public SoundServerTheoryAttribute()
    {
        if (SoundServer.WhyNot() is { } why)
        {
            Skip = why;
        }
    }
}

/// <summary>A fact that records sound through a server; skipped with the reason where this machine cannot have one.</summary>
internal sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (SoundServer.WhyNot() is { } why)
        {
            Skip = why;
        }
    }
}
