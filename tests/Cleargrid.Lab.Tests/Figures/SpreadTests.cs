using Cleargrid.Lab.Figures;

namespace Cleargrid.Lab.Tests.Figures;

public sealed class SpreadTests
{
    [Fact]
    public void Percentiles_interpolate_between_ranks_and_an_empty_set_gives_zeros()
    {
        var spread = Spread.Of([40, 10, 30, 20, 100]);

        Assert.Equal(new Spread(40, 30, 14, 76, 100), spread);
        Assert.Equal(new Spread(7, 7, 7, 7, 7), Spread.Of([7]));
        Assert.Equal(new Spread(0, 0, 0, 0, 0), Spread.Of([]));
    }
}
