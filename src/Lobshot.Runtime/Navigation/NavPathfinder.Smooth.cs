using System.Numerics;

namespace Lobshot.Runtime.Navigation;

internal sealed partial class NavPathfinder
{
    /// <summary>
    /// Pulls the cell chain taut: from the current anchor, the next corner is the furthest cell of the chain that can
    /// be reached in a straight, clear line. Only cells where the chain turns are tried first; when one is out of
    /// sight the straight run before it is scanned for the last visible cell, so corners hug the obstacles.
    /// </summary>
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var g = _grid;
        var cells = _cells;
        var last = cells.Count - 1;
        _turns.Clear();
        for (var i = 1; i < last; i++)
        {
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            if (b - a != c - b) _turns.Add(i);
        }
        _turns.Add(last);

        var anchor = new Vector2(from.X, from.Z);
        var anchorIndex = 0;
        var anchorIsStart = true;
        var t = 0;
        while (t < _turns.Count)
        {
            var candidate = _turns[t];
            var target = candidate == last ? new Vector2(to.X, to.Z) : g.CellCenter(cells[candidate] % g.Width, cells[candidate] / g.Width);
            if (g.SegmentClear(anchor, target, anchorIsStart, out _))
            {
                t++;
                continue;
            }
            // The turn is out of sight: find the last visible cell of the straight run that leads to it.
            var lo = t == 0 ? anchorIndex : Math.Max(anchorIndex, _turns[t - 1]);
            var visible = lo;
            for (var k = lo + 1; k < candidate; k++)
            {
                var p = g.CellCenter(cells[k] % g.Width, cells[k] / g.Width);
                if (!g.SegmentClear(anchor, p, anchorIsStart, out _)) break;
                visible = k;
            }
            if (visible <= anchorIndex) visible = anchorIndex + 1; // always make progress
            var corner = cells[visible];
            var cp = g.CellCenter(corner % g.Width, corner / g.Width);
            corners.Add(new Vector3(cp.X, g.Height[corner], cp.Y));
            anchor = cp;
            anchorIndex = visible;
            anchorIsStart = false;
            while (t < _turns.Count && _turns[t] <= anchorIndex) t++;
        }
        corners.Add(to);
    }
}
