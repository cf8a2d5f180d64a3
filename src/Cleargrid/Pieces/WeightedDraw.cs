using Cleargrid.Engine.Randomness;

namespace Cleargrid.Pieces;

/// <summary>The weighted draw over a list of shape records, shared by the tray piece and its fallback.</summary>
public static class WeightedDraw
{
    /// <summary>The error line of a draw that runs past the last entry.</summary>
    public const string FailedMessage = "Weighted random screwed up.";

    /// <summary>
    /// Draws r in [0, <paramref name="total"/>) and walks the list: entry i is chosen when r falls in
    /// [sum of the weights before i, that sum + weight i), so a weight of 0 is never chosen. False when r runs
    /// past the list, or when the total leaves nothing to draw from (no draw is made then).
    /// </summary>
    public static bool TryPick(IRandomSource random, IReadOnlyList<ShapeClass> list, int total, out int index)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(list);
        index = -1;
        if (total <= 0)
        {
            return false;
        }

        var r = random.Range(0, total);
        for (var i = 0; i < list.Count; i++)
        {
            if (r < list[i].weight)
            {
                index = i;
                return true;
            }

            r -= list[i].weight;
        }

        return false;
    }

    /// <summary>The generation list as the game starts it: one fresh catalogue record per type, in type order.</summary>
    public static List<ShapeClass> CatalogueList()
    {
        var list = new List<ShapeClass>(Shape.TypeCount);
        for (var k = 0; k < Shape.TypeCount; k++)
        {
            list.Add(Shape.Create((Shape.ShapeType)k));
        }

        return list;
    }

    public static int Sum(IEnumerable<ShapeClass> list) => list.Sum(entry => entry.weight);
}
