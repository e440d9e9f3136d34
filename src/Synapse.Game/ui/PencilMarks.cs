using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>
/// The pencil marks of a cell on a board of digits: one small label per digit 1 … n, in reading order in
/// a block of two columns (up to 4 digits) or three, each shown while its bit is set. The same in every
/// game whose digit pad takes marks, so a player finds candidate d in the same place everywhere.
/// </summary>
public static class PencilMarks
{
    /// <summary>The marks fill this share of their cell.</summary>
    public const float BlockShare = 0.8f;

    /// <summary>The label of mark <paramref name="digit"/> in its cell.</summary>
    public static string Name(int digit) => "Mark" + digit;

    private static int Columns(int size) => size <= 4 ? 2 : 3;

    /// <summary>Where mark <paramref name="digit"/> sits in a cell of side <paramref name="cell"/>, from its centre, and its slot's size: 1 top left.</summary>
    public static (Vector2 At, Vector2 Size) Slot(int size, float cell, int digit)
    {
        var columns = Columns(size);
        var rows = (size + columns - 1) / columns;
        var slot = new Vector2(cell * BlockShare / columns, cell * BlockShare / rows);
        var (row, column) = ((digit - 1) / columns, (digit - 1) % columns);
        return (new Vector2((column - (columns - 1) / 2f) * slot.X, (row - (rows - 1) / 2f) * slot.Y), slot);
    }

    /// <summary>As large as a slot allows, never under small print.</summary>
    public static float Font(float cell) => MathF.Max(FontSizes.Small, MathF.Round(cell * 0.22f));

    /// <summary>Builds the hidden labels of marks 1 … <paramref name="size"/> into <paramref name="cell"/>, digit 1 first.</summary>
    public static List<Element> Build(BoardKit kit, Element cell, int size, float side, Rgba color)
    {
        var marks = new List<Element>(size);
        for (var d = 1; d <= size; d++)
        {
            var (at, slot) = Slot(size, side, d);
            var mark = kit.Label(cell, Name(d), d.ToString(), at, slot, Font(side), color);
            mark.Hide();
            marks.Add(mark);
        }
        return marks;
    }

    /// <summary>Shows the labels whose bit is set in <paramref name="bits"/> (bit d for digit d), hides the rest.</summary>
    public static void Show(List<Element> marks, int bits)
    {
        for (var d = 1; d <= marks.Count; d++)
        {
            var on = (bits & (1 << d)) != 0;
            if (marks[d - 1].ActiveSelf != on) marks[d - 1].SetActive(on);
        }
    }
}
