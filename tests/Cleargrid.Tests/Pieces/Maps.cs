/*
 * Turns a map into text and back, one digit for each cell, so that a 2 by 2 map with 1s on its
 * falling diagonal is "10/01".
 */
using System.Text;

namespace Cleargrid.Tests.Pieces;

/// <summary>Maps written as rows from the top, "/" between rows, as the catalogue table writes them.</summary>
internal static class Maps
{
    public static string Rows(int[,] map)
    {
        var text = new StringBuilder();
        for (var r = 0; r < map.GetLength(0); r++)
        {
            if (r > 0)
            {
                text.Append('/');
            }

            for (var c = 0; c < map.GetLength(1); c++)
            {
                // Nothing separates the cells, so Parse can give back only maps whose values are 0
                // to 9.
                text.Append(map[r, c]);
            }
        }

        return text.ToString();
    }

    public static int[,] Parse(string rows)
    {
        var lines = rows.Split('/');
        // The first row sets the width: a longer row below it throws, a shorter one leaves zeros
        // at its end.
        var map = new int[lines.Length, lines[0].Length];
        for (var r = 0; r < lines.Length; r++)
        {
            for (var c = 0; c < lines[r].Length; c++)
            {
                map[r, c] = lines[r][c] - '0';
            }
        }

        return map;
    }

    public static int Blocks(int[,] map) => map.Cast<int>().Count(v => v == 1);
}
