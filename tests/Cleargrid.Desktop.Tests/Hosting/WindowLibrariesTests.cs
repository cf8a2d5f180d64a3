/*
 * Checks the message about native libraries a window needs: null when the whole required list
 * loads on the machine running the tests, and otherwise a text naming the library that failed.
 */
using Cleargrid.Desktop.Hosting;

namespace Cleargrid.Desktop.Tests.Hosting;

public sealed class WindowLibrariesTests
{
    [Fact]
    public void The_libraries_a_window_needs_load_here()
    {
        Assert.Null(WindowLibraries.Problem(WindowLibraries.Required));
    }

    [Fact]
    public void A_library_that_does_not_load_is_named_with_what_provides_it_and_the_others_are_not()
    {
        var absent = new NativeDependency("libcleargrid-absent.so.9", "install cleargrid-absent");

        // The required libraries go in ahead of the made-up one, so the message has loadable
        // entries to leave out.
        var problem = WindowLibraries.Problem([.. WindowLibraries.Required, absent]);

        Assert.NotNull(problem);
        Assert.Contains("libcleargrid-absent.so.9 (install cleargrid-absent)", problem, StringComparison.Ordinal);
        Assert.All(WindowLibraries.Required, library => Assert.DoesNotContain(library.Name, problem, StringComparison.Ordinal));
        Assert.Contains("--headless", problem, StringComparison.Ordinal);
    }
}
