namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The native window library holds one window per process, so window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";

    /// <summary>Fails with a clear message instead of letting the window library end the test process.</summary>
    public static void RequireDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("window tests need a display; ./test runs them under a virtual screen");
        }
    }
}
