namespace Dotweave.Levels.Generating;

/// <summary>
/// Reshapes paths that already cover a board until there are exactly as many as asked for, each
/// has a length inside a band and none is a straight line. Every move keeps the board covered: a
/// path end steps onto a neighbouring node and takes along the part of that node's path beyond it
/// (on its own path it reverses the loop it closed instead), so ends wander, paths trade lengths,
/// and two ends that meet join into one path. A move is kept when it leaves the board no worse.
/// </summary>
internal sealed class PathCoverSearch
{
    /// <summary>Costs a straight path as much as one that is this many nodes out of its band.</summary>
    private const int StraightCost = 4;

    private const int Blocked = -1;

    private readonly Random _rng;
    private readonly int[][] _neighbours;
    private readonly List<List<int>> _paths;
    private readonly (double x, double y)[] _at;
    private readonly int _target, _shortest, _longest;

    /// <summary>Per node: the path holding it and its place there; crossings and holes are <see cref="Blocked"/>.</summary>
    private readonly int[] _pathOf, _indexOf;

    /// <summary>Per node: which crossing it is, or -1; a crossing lies on two paths, listed in <see cref="_owners"/>.</summary>
    private readonly int[] _crossingOf;
    private readonly List<int> _crossings = new();
    private readonly List<(int a, int b)> _owners = new();
    private readonly bool[] _teleport;
    private readonly List<bool> _straight = new();
    private int _excess;

    /// <param name="paths">Paths covering every free node; changed in place.</param>
    /// <param name="at">Where each node sits in the plane, for telling straight paths.</param>
    /// <param name="crossings">Nodes that two paths pass straight through; their steps stay as they are.</param>
    /// <param name="teleports">The teleport pair, whose jump stays whole.</param>
    public PathCoverSearch(Random rng, int[][] neighbours, List<List<int>> paths, (double x, double y)[] at,
        IReadOnlyList<int> crossings, IReadOnlyList<int> teleports, int target, int shortest, int longest)
    {
        _rng = rng;
        _neighbours = neighbours;
        _paths = paths;
        _at = at;
        _target = target;
        _shortest = shortest;
        _longest = longest;
        int n = neighbours.Length;
        _pathOf = new int[n];
        _indexOf = new int[n];
        _crossingOf = new int[n];
        _teleport = new bool[n];
        Array.Fill(_pathOf, Blocked);
        Array.Fill(_crossingOf, -1);
        foreach (var t in teleports) _teleport[t] = true;
        foreach (var c in crossings)
        {
            _crossingOf[c] = _owners.Count;
            _crossings.Add(c);
            _owners.Add((-1, -1));
        }
        for (int p = 0; p < paths.Count; p++)
        {
            for (int k = 0; k < paths[p].Count; k++)
            {
                int cell = paths[p][k];
                if (_crossingOf[cell] < 0) { _pathOf[cell] = p; _indexOf[cell] = k; continue; }
                var (a, b) = _owners[_crossingOf[cell]];
                _owners[_crossingOf[cell]] = a < 0 ? (p, b) : (a, p);
            }
            _straight.Add(Straight(paths[p], 0, paths[p].Count));
            _excess += Cost(paths[p].Count, _straight[p]);
        }
    }

    public bool Done => _excess == 0 && _paths.Count == _target;

    /// <summary>
    /// Moves until the paths are as asked for, <paramref name="budget"/> moves were tried, or
    /// <paramref name="patience"/> moves in a row brought nothing closer: a layout that stalls
    /// usually has a pocket no path can reach, and a fresh layout is the quicker way out.
    /// </summary>
    public bool Run(int budget, int patience)
    {
        int best = int.MaxValue, bestAt = 0;
        for (int step = 0; step < budget && !Done; step++)
        {
            int distance = _excess + _longest * (_paths.Count - _target);
            if (distance < best) { best = distance; bestAt = step; }
            else if (step - bestAt > patience) break;

            if (_rng.Next(2) == 0 && PickNeedy() is int needy and >= 0)
            {
                if (_paths[needy].Count > _longest) Shed(needy);
                else Step(needy, _rng.Next(2) == 0, -1);
                continue;
            }
            Step(_rng.Next(_paths.Count), _rng.Next(2) == 0, -1);
        }
        return Done;
    }

    /// <summary>A path out of its band or straight, or -1 when every path is fine.</summary>
    private int PickNeedy()
    {
        if (_excess == 0) return -1;
        int seen = 0, pick = -1;
        for (int p = 0; p < _paths.Count; p++)
            if (Cost(_paths[p].Count, _straight[p]) > 0 && _rng.Next(++seen) == 0) pick = p;
        return pick;
    }

    /// <summary>A path too long gets shorter when a neighbouring path's end takes a piece of it.</summary>
    private void Shed(int p)
    {
        var path = _paths[p];
        int cell = path[_rng.Next(path.Count)];
        var around = _neighbours[cell];
        if (_crossingOf[cell] >= 0 || around.Length == 0) return;
        int nb = around[_rng.Next(around.Length)];
        int q = _pathOf[nb];
        if (q < 0 || q == p) return;
        var other = _paths[q];
        if (other[0] == nb) Step(q, true, cell);
        else if (other[^1] == nb) Step(q, false, cell);
    }

    /// <summary>Moves an end of path <paramref name="p"/> onto <paramref name="onto"/>, or onto a random neighbour when it is -1.</summary>
    private void Step(int p, bool front, int onto)
    {
        var path = _paths[p];
        int end = front ? path[0] : path[^1];
        int beside = path.Count < 2 ? -1 : front ? path[1] : path[^2];
        if (onto < 0)
        {
            var around = _neighbours[end];
            if (around.Length == 0) return;
            onto = around[_rng.Next(around.Length)];
        }
        if (onto == beside) return;
        int q = _pathOf[onto];
        if (q < 0) return;
        if (q == p) Backbite(p, front, _indexOf[onto]);
        else Take(p, front, q, _indexOf[onto]);
    }

    /// <summary>
    /// The end steps onto a node of its own path: the loop that closes is reversed, so the node
    /// after the one stepped onto becomes the end. The nodes stay the same, so nothing gets worse.
    /// </summary>
    private void Backbite(int p, bool front, int at)
    {
        var path = _paths[p];
        if (front)
        {
            if (Fixed(path[at - 1], path[at])) return;
            Reverse(p, 0, at - 1);
        }
        else
        {
            if (Fixed(path[at], path[at + 1])) return;
            Reverse(p, at + 1, path.Count - 1);
        }
    }

    /// <summary>
    /// The end of path <paramref name="p"/> steps onto node <paramref name="at"/> of path
    /// <paramref name="q"/> and takes the part of it on one side, that node included; taking a
    /// whole path joins the two.
    /// </summary>
    private void Take(int p, bool front, int q, int at)
    {
        var a = _paths[p];
        var b = _paths[q];
        // Take the nodes from `at` to b's back, or from `at` to b's front.
        bool towardsBack = _rng.Next(2) == 0;
        int taken = towardsBack ? b.Count - at : at + 1;
        bool join = taken == b.Count;
        if (join && _paths.Count <= _target) return;
        if (!join && (towardsBack ? Fixed(b[at - 1], b[at]) : Fixed(b[at], b[at + 1]))) return;
        if (SharesCrossing(p, q, b, at, towardsBack)) return;

        int from = towardsBack ? at : 0, to = towardsBack ? b.Count : at + 1;
        int keptFrom = towardsBack ? 0 : at + 1, kept = b.Count - taken;
        bool aStraight = _straight[p] && StraightJoin(a, b, from, to);
        bool bStraight = !join && (_straight[q] || Straight(b, keptFrom, keptFrom + kept));
        int before = Cost(a.Count, _straight[p]) + Cost(b.Count, _straight[q]);
        int after = Cost(a.Count + taken, aStraight) + (join ? 0 : Cost(kept, bStraight));
        // Joining is what brings the count down, so it may cost a little length.
        if (after - before - (join ? _longest : 0) > 0) return;

        if (front) Reverse(p, 0, a.Count - 1);
        int start = a.Count;
        if (towardsBack) a.AddRange(b.GetRange(at, taken));
        else for (int k = at; k >= 0; k--) a.Add(b[k]);
        for (int k = start; k < a.Count; k++) Assign(a[k], q, p, k);
        if (towardsBack) b.RemoveRange(at, taken);
        else
        {
            b.RemoveRange(0, taken);
            for (int k = 0; k < b.Count; k++) Assign(b[k], q, q, k);
        }
        _excess += after - before;
        _straight[p] = aStraight;
        if (join) Remove(q);
        else _straight[q] = bStraight;
    }

    /// <summary>Drops the empty path <paramref name="q"/>; the last path takes its place.</summary>
    private void Remove(int q)
    {
        int last = _paths.Count - 1;
        if (q != last)
        {
            _paths[q] = _paths[last];
            _straight[q] = _straight[last];
            for (int k = 0; k < _paths[q].Count; k++) Assign(_paths[q][k], last, q, k);
        }
        _paths.RemoveAt(last);
        _straight.RemoveAt(last);
    }

    /// <summary>Whether paths <paramref name="p"/> and <paramref name="q"/> cross and the part of q to be taken holds that crossing.</summary>
    private bool SharesCrossing(int p, int q, List<int> b, int at, bool towardsBack)
    {
        for (int k = 0; k < _owners.Count; k++)
        {
            var (x, y) = _owners[k];
            if (!((x == p && y == q) || (x == q && y == p))) continue;
            int place = b.IndexOf(_crossings[k]);
            if (towardsBack ? place >= at : place <= at) return true;
        }
        return false;
    }

    private void Reverse(int p, int from, int to)
    {
        var path = _paths[p];
        path.Reverse(from, to - from + 1);
        for (int k = from; k <= to; k++) Assign(path[k], p, p, k);
    }

    private void Assign(int cell, int was, int path, int index)
    {
        int crossing = _crossingOf[cell];
        if (crossing < 0)
        {
            _pathOf[cell] = path;
            _indexOf[cell] = index;
            return;
        }
        var (a, b) = _owners[crossing];
        _owners[crossing] = a == was ? (path, b) : (a, path);
    }

    /// <summary>Steps into and out of a crossing, and the teleport jump, are never cut.</summary>
    private bool Fixed(int u, int v) => _crossingOf[u] >= 0 || _crossingOf[v] >= 0 || (_teleport[u] && _teleport[v]);

    private int Cost(int length, bool straight) =>
        (length < _shortest ? _shortest - length : length > _longest ? length - _longest : 0) + (straight ? StraightCost : 0);

    /// <summary>Whether nodes <paramref name="from"/> up to (not including) <paramref name="to"/> of a path lie on one line.</summary>
    private bool Straight(List<int> path, int from, int to)
    {
        if (to - from <= 2) return true;
        var a = _at[path[from]];
        var b = _at[path[from + 1]];
        for (int k = from + 2; k < to; k++)
            if (!OnLine(a, b, _at[path[k]])) return false;
        return true;
    }

    /// <summary>Whether the straight path <paramref name="a"/> stays straight with nodes <paramref name="from"/> to <paramref name="to"/> of <paramref name="b"/> added.</summary>
    private bool StraightJoin(List<int> a, List<int> b, int from, int to)
    {
        var first = _at[a[0]];
        var second = a.Count > 1 ? _at[a[1]] : _at[b[from]];
        for (int k = from; k < to; k++)
            if (!OnLine(first, second, _at[b[k]])) return false;
        return true;
    }

    private static bool OnLine((double x, double y) a, (double x, double y) b, (double x, double y) c) =>
        Math.Abs((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x)) <= 1e-6;
}
