using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Puts a page's controls in reading order: rows from the top of the window down, left to right within a
/// row. The controls of a scroll view count as one block where its viewport sits, ordered by where they lie
/// on its content, so a long scrolled list does not interleave with what is around it.
/// </summary>
public static class ReadingOrder
{
    /// <summary>One control: its bounds in window pixels (+y down) and the scroll view it belongs to, if any.</summary>
    public readonly record struct Item(int Id, RectF Bounds, int Group);

    /// <summary>No scroll view.</summary>
    public const int NoGroup = -1;

    /// <summary>
    /// Fills <paramref name="order"/> with the ids of <paramref name="items"/> in reading order and
    /// <paramref name="rowStarts"/> with where each row begins in it. <paramref name="groupBounds"/> holds each
    /// scroll view's viewport, indexed by group.
    /// </summary>
    public static void Arrange(IReadOnlyList<Item> items, IReadOnlyList<RectF> groupBounds, List<int> order, List<int> rowStarts)
    {
        order.Clear();
        rowStarts.Clear();

        // Top level: the loose controls, and one stand-in per scroll view (ids below zero: -1 - group).
        var top = new List<Item>();
        foreach (var it in items) if (it.Group == NoGroup) top.Add(it);
        for (int g = 0; g < groupBounds.Count; g++)
        {
            bool used = false;
            foreach (var it in items) if (it.Group == g) { used = true; break; }
            if (used) top.Add(new Item(-1 - g, groupBounds[g], NoGroup));
        }

        var rows = Rows(top);
        foreach (var row in rows)
        {
            bool loose = false;
            foreach (var it in row)
            {
                if (it.Id >= 0) { if (!loose) { rowStarts.Add(order.Count); loose = true; } order.Add(it.Id); }
            }
            foreach (var it in row)
            {
                if (it.Id >= 0) continue;
                int g = -1 - it.Id;
                var members = new List<Item>();
                foreach (var m in items) if (m.Group == g) members.Add(m);
                foreach (var inner in Rows(members))
                {
                    rowStarts.Add(order.Count);
                    foreach (var m in inner) order.Add(m.Id);
                }
            }
        }
    }

    /// <summary>
    /// Groups into rows, top first: a control joins a row when its centre is within half the height of the
    /// smaller of it and the row's first control. Each row is sorted left to right.
    /// </summary>
    static List<List<Item>> Rows(List<Item> items)
    {
        items.Sort(static (a, b) =>
        {
            int c = CentreY(a).CompareTo(CentreY(b));
            return c != 0 ? c : CentreX(a).CompareTo(CentreX(b));
        });
        var rows = new List<List<Item>>();
        foreach (var it in items)
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row != null && SameRow(row[0], it)) row.Add(it);
            else rows.Add(new List<Item> { it });
        }
        foreach (var row in rows) row.Sort(static (a, b) => CentreX(a).CompareTo(CentreX(b)));
        return rows;
    }

    public static bool SameRow(Item a, Item b) =>
        MathF.Abs(CentreY(a) - CentreY(b)) <= 0.5f * MathF.Min(a.Bounds.Height, b.Bounds.Height);

    static float CentreY(Item i) => i.Bounds.Center.Y;
    static float CentreX(Item i) => i.Bounds.Center.X;
}
