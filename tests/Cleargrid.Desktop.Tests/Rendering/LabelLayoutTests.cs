using System.Numerics;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.UI;

namespace Cleargrid.Desktop.Tests.Rendering;

public sealed class LabelLayoutTests
{
    private static readonly Vector2 Text = new(100f, 40f);

    [Theory]
    [InlineData(TextAlign.Center, 50f)]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Right, 100f)]
    public void Without_a_rectangle_the_text_is_aligned_about_the_node_and_centred_on_it_vertically(TextAlign align, float originX)
    {
        Assert.Equal(new Vector2(originX, 20f), LabelLayout.Origin(Text, align, null, Vector2.One));
    }

    [Theory]
    [InlineData(TextAlign.Center, 50f - 20f)]
    [InlineData(TextAlign.Left, 200f)]
    [InlineData(TextAlign.Right, 100f - 240f)]
    public void In_a_rectangle_the_text_is_aligned_to_its_scaled_edges_and_centred_on_its_middle(TextAlign align, float originX)
    {
        // A rectangle from (-100, -10) to (120, 30) local units, drawn at 2 pixels a unit: 440 x 80 pixels.
        var rect = (new Vector2(-100f, -10f), new Vector2(120f, 30f));

        var origin = LabelLayout.Origin(Text, align, rect, new Vector2(2f, 2f));

        Assert.Equal(originX, origin.X, 3);

        // The middle of the rectangle lies 10 units, 20 pixels, above the node: the text moves up with it.
        Assert.Equal(20f + 20f, origin.Y, 3);
    }
}
