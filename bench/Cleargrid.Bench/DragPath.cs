using System.Numerics;

namespace Cleargrid.Bench;

/// <summary>A held piece's journey: a zigzag over the whole board and a little beyond it, one point a frame, canvas units.</summary>
public static class DragPath
{
    /// <summary>Where the middle tray piece is picked up.</summary>
    public static Vector2 PickUp { get; } = new(0f, -700f);

    public static Vector2[] Canvas(int points)
    {
        var path = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var across = (i % 100) / 99f;
            var x = -600f + (1200f * (i / 100 % 2 == 0 ? across : 1f - across));
            var y = 700f - (1500f * i / points);
            path[i] = new Vector2(x, y);
        }

        return path;
    }
}
