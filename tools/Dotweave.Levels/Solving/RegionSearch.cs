using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// Solves large boards of plain nodes by sharing the board out between the colours and then
/// reshaping the shares until each can be walked whole by its own path. A share is one colour's
/// region: its start, every node only it admits, and free nodes around them. A region works when a
/// single path from its start passes every node of it; then the walks of all regions are the
/// solution. The first shares come from <see cref="RouteFinder.Plan"/>. On a square board a walk
/// alternates between the two colours of the chequerboard, so a region whose counts of the two are
/// too far apart can never work: those counts are put right first, by handing nodes along chains of
/// neighbouring regions. Then a region that does not work hands a node on its edge to a neighbour
/// or takes one from it, and the change is kept when the board as a whole is no worse (now and
/// then when it is a little worse); and every so often the region and one or two neighbours are
/// solved afresh, exactly, as a small board of their own.
/// This search finds solutions but never proves there is none; <see cref="LevelSolver"/> keeps the
/// exact searches for that.
/// </summary>
public sealed class RegionSearch
{
    private readonly Int2 _size;
    private readonly int _n, _k;
    private readonly int[][] _nb;
    private readonly bool[] _open;
    private readonly int[] _fixed;
    private readonly int[] _startCell;
    private readonly bool _square;
    private readonly int[] _colourOf;

    private readonly int[] _region;
    private readonly int[] _regionSize;
    private readonly int[] _balance;
    private readonly int[] _cost;
    private readonly List<int>?[] _walk;
    private readonly List<int>[] _hot;
    private readonly int[] _hotMark;
    private int _hotStamp;
    private readonly Random _rng;

    private long _steps;
    private readonly Stopwatch _clock;
    private readonly TimeSpan _timeLimit;

    private readonly Map _map;
    private CancellationToken _cancel;

    private RegionSearch(Map map, BoardNodes nodes, int[] plan, int seed, Stopwatch clock, TimeSpan timeLimit)
    {
        _map = map;
        _size = nodes.Size;
        _n = nodes.Count;
        _k = nodes.Paths;
        _square = nodes.Mode == MapMode.Square;
        _clock = clock;
        _timeLimit = timeLimit;
        _rng = new Random(seed);
        _nb = nodes.Neighbours;
        _fixed = nodes.Fixed;
        _startCell = nodes.StartCell;
        _colourOf = nodes.ColourOf;
        _open = new bool[_n];
        for (int i = 0; i < _n; i++) _open[i] = nodes.Kind[i] != DotMode.Hide;

        _region = new int[_n];
        _regionSize = new int[_k + 1];
        _balance = new int[_k + 1];
        _cost = new int[_k + 1];
        _walk = new List<int>?[_k + 1];
        _hot = new List<int>[_k + 1];
        for (int p = 0; p <= _k; p++) _hot[p] = new List<int>();
        _hotMark = new int[_n];
        _shape = new ulong[_k + 1];
        _nodeKey = new ulong[_n];
        var keys = new Random(_n);
        for (int i = 0; i < _n; i++) _nodeKey[i] = (ulong)keys.NextInt64();
        for (int i = 0; i < _n; i++)
        {
            if (!_open[i]) continue;
            _region[i] = plan[i];
            _shape[plan[i]] ^= _nodeKey[i];
            _regionSize[plan[i]]++;
            _balance[plan[i]] += Shade(i);
        }
    }

    /// <summary>+1 or -1 by the chequerboard on a square board, so a region's balance is one sum.</summary>
    private int Shade(int cell) => !_square ? 0 : ((cell / _size.y + cell % _size.y) & 1) == 0 ? 1 : -1;

    /// <summary>The outcome of a run called off before its budget ran out (time limit, cancel, or beaten): what it would have found is unknown.</summary>
    public const string Stopped = "stopped";

    /// <summary>Tries to reshape <paramref name="plan"/> (a colour, path number + 1, for every node) into a solution.</summary>
    /// <param name="cancel">Stops the run early, for when another run has already won.</param>
    /// <param name="nodes">The board <paramref name="map"/> as the solvers read it, shared by the runs.</param>
    /// <param name="beaten">Asked before each step: true stops the run, for when a run that takes precedence has already won.</param>
    public static SolveResult Solve(Map map, BoardNodes nodes, int[] plan, int seed, long maxSteps, TimeSpan timeLimit, Func<bool>? beaten = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var search = new RegionSearch(map, nodes, plan, seed, clock, timeLimit) { _cancel = cancel, _beaten = beaten };
        bool solved = search.Reshape(maxSteps);
        var outcome = solved ? "solved" : search._stopped ? Stopped : "gave up at the search limit";
        return new SolveResult(solved, solved ? search.Hint() : null, search._steps, clock.Elapsed, outcome);
    }

    private Func<bool>? _beaten;
    private bool _stopped;

    /// <summary>Whether the run must stop before its next step: the time limit, the caller, or a run that takes precedence.</summary>
    private bool CalledOff() =>
        _stopped |= _cancel.IsCancellationRequested || ((_steps & 63) == 0 && _clock.Elapsed > _timeLimit) || (_beaten?.Invoke() ?? false);

    private bool Reshape(long maxSteps)
    {
        if (_square && !Balance()) return false;
        int total = 0;
        for (int p = 1; p <= _k; p++) total += _cost[p] = Cost(p);
        var candidates = new List<(int cell, int to)>();
        double temperature = StartTemperature;
        while (total > 0)
        {
            if (++_steps > maxSteps || CalledOff()) return false;

            // A region that does not work, chosen at random so no one region stalls the rest.
            int bad = 0, seen = 0;
            for (int p = 1; p <= _k; p++)
                if (_cost[p] > 0 && _rng.Next(++seen) == 0) bad = p;

            // Every so often the region and a neighbour or two are solved afresh, exactly, as a board
            // of their own: small enough to be quick, and it mends shapes no single move can.
            if (_steps % RepairEvery == 0 && Repair(bad))
            {
                total = 0;
                for (int p = 1; p <= _k; p++) total += _cost[p];
                if (total == 0) break;
                continue;
            }
            if (_stopped) return false;

            // Mostly moves at the trouble spots of the region: its extra dead ends, or the nodes its
            // longest walk left out; now and then any move on its edge.
            _hotStamp++;
            bool focused = _rng.NextDouble() < 0.8 && _hot[bad].Count > 0;
            if (focused)
                foreach (int c in _hot[bad])
                {
                    _hotMark[c] = _hotStamp;
                    foreach (int nb in _nb[c]) _hotMark[nb] = _hotStamp;
                }
            candidates.Clear();
            for (int pass = 0; pass < 2 && candidates.Count == 0; pass++)
                for (int i = 0; i < _n; i++)
                {
                    if (!_open[i] || _fixed[i] != 0) continue;
                    int from = _region[i];
                    foreach (int nb in _nb[i])
                    {
                        int to = _region[nb];
                        if (!_open[nb] || to == from || (from != bad && to != bad)) continue;
                        if (focused && pass == 0 && _hotMark[i] != _hotStamp && _hotMark[nb] != _hotStamp) continue;
                        candidates.Add((i, to));
                    }
                }
            if (candidates.Count == 0) return false;
            var (cell, target) = candidates[_rng.Next(candidates.Count)];
            int source = _region[cell];
            if (!StaysConnected(cell, source)) continue;

            Move(cell, source, target);
            var walkSource = _walk[source];
            var walkTarget = _walk[target];
            var hotSource = _hot[source];
            var hotTarget = _hot[target];
            int before = _cost[source] + _cost[target];
            int costSource = Cost(source), costTarget = Cost(target);
            int delta = costSource + costTarget - before;
            // Sideways moves are free and an occasional worse one lets the search leave a dead end.
            temperature = Math.Max(MinTemperature, temperature * Cooling);
            if (temperature == MinTemperature) temperature = StartTemperature;
            if (delta <= 0 || _rng.NextDouble() < Math.Exp(-delta / temperature))
            {
                _cost[source] = costSource;
                _cost[target] = costTarget;
                total += delta;
            }
            else
            {
                Move(cell, target, source);
                _walk[source] = walkSource;
                _walk[target] = walkTarget;
                _hot[source] = hotSource;
                _hot[target] = hotTarget;
            }
        }
        return true;
    }

    /// <summary>The chequerboard balance a walk from the start of region <paramref name="p"/> can take: 0, or 1 for its start's colour.</summary>
    private (int min, int max) BalanceRange(int p) => Shade(_startCell[p - 1]) > 0 ? (0, 1) : (-1, 0);

    /// <summary>
    /// Brings every region's chequerboard balance within what its walk can take, by passing nodes
    /// of the surplus colour along a chain of neighbouring regions to one that has room for it.
    /// </summary>
    private bool Balance()
    {
        var via = new (int from, int cell)[_k + 1];
        var queue = new Queue<int>();
        for (int round = 0; round < 4 * _n; round++)
        {
            int a = 0, sign = 0;
            for (int p = 1; p <= _k && a == 0; p++)
            {
                var (min, max) = BalanceRange(p);
                if (_balance[p] > max) { a = p; sign = 1; }
                else if (_balance[p] < min) { a = p; sign = -1; }
            }
            if (a == 0) return true;

            // Breadth first over regions: each hands one node of the surplus shade to the next.
            Array.Fill(via, (-1, -1));
            via[a] = (0, -1);
            queue.Clear();
            queue.Enqueue(a);
            int end = 0;
            var order = new List<int>();
            for (int i = 0; i < _n; i++) order.Add(i);
            _rng.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(order));
            while (queue.Count > 0 && end == 0)
            {
                int x = queue.Dequeue();
                foreach (int c in order)
                {
                    if (!_open[c] || _region[c] != x || _fixed[c] != 0 || Shade(c) != sign) continue;
                    foreach (int nb in _nb[c])
                    {
                        int y = _region[nb];
                        if (!_open[nb] || y == x || via[y].from >= 0 || !StaysConnected(c, x)) continue;
                        via[y] = (x, c);
                        var (min, max) = BalanceRange(y);
                        if (_balance[y] + sign >= min && _balance[y] + sign <= max) { end = y; break; }
                        queue.Enqueue(y);
                    }
                    if (end != 0) break;
                }
            }
            if (end == 0) return false;

            // Hand the nodes over from the far end back, so each region gives before it takes.
            for (int y = end; y != a; y = via[y].from)
            {
                var (x, c) = via[y];
                if (_region[c] != x || !StaysConnected(c, x)) break;
                Move(c, x, y);
            }
        }
        return false;
    }

    private const int RepairEvery = 100;
    private const long RepairSteps = 500;

    /// <summary>
    /// Solves region <paramref name="bad"/> afresh together with one neighbouring region, then with
    /// two, each time as a board of its own with everything else hidden; the first that works
    /// replaces those regions' shares and walks.
    /// </summary>
    private bool Repair(int bad)
    {
        var around = new List<int>();
        for (int i = 0; i < _n; i++)
        {
            if (!_open[i] || _region[i] != bad) continue;
            foreach (int nb in _nb[i])
                if (_open[nb] && _region[nb] != bad && !around.Contains(_region[nb])) around.Add(_region[nb]);
        }
        _rng.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(around));
        foreach (int q in around)
            if (Repair(new HashSet<int> { bad, q })) return true;
        for (int a = 0; a < around.Count; a++)
            for (int b = a + 1; b < around.Count; b++)
                if (Repair(new HashSet<int> { bad, around[a], around[b] })) return true;
        return false;
    }

    private bool Repair(HashSet<int> set)
    {
        // Past the time limit the run stops rather than go on without the repair: which shape it
        // reaches must not depend on the clock.
        if (_stopped || (_stopped = _clock.Elapsed > _timeLimit)) return false;
        // The same shares tried once need not be tried again.
        var key = new System.Text.StringBuilder();
        foreach (int p in set.Order()) key.Append(p).Append(':').Append(_shape[p]).Append(' ');
        if (!_tried.Add(key.ToString())) return false;
        var hide = new MapDot { dotMode = DotMode.Hide, colorIndexs = new List<int> { 0, 0 } };
        var dots = new List<MapDot>(_n);
        for (int i = 0; i < _n; i++) dots.Add(_open[i] && set.Contains(_region[i]) ? _map.dots[i] : hide);
        var part = new Map { levelMode = _map.levelMode, size = _map.size, dots = dots };
        // Repairs come often, and the board's neighbour table was most of what each one allocated.
        var result = PathSearch.Solve(part, RepairSteps, _timeLimit - _clock.Elapsed, _nb);
        if (!result.Solved) return false;
        var pathOf = new Dictionary<int, int>();
        for (int p = 1; p <= _k; p++) pathOf[_colourOf[p - 1]] = p;
        foreach (var hc in result.Hint!.hintColors)
        {
            int p = pathOf[hc.colorIndex];
            var walk = new List<int>();
            foreach (var id in hc.dots)
            {
                int c = id.x * _size.y + id.y;
                if (_region[c] != p) Move(c, _region[c], p);
                walk.Add(c);
            }
            _walk[p] = walk;
            _cost[p] = 0;
            _hot[p] = new List<int>();
        }
        return true;
    }

    private readonly HashSet<string> _tried = new();
    // A hash of each region's nodes, kept up to date move by move.
    private readonly ulong[] _shape;
    private readonly ulong[] _nodeKey;

    private void Move(int cell, int from, int to)
    {
        _shape[from] ^= _nodeKey[cell];
        _shape[to] ^= _nodeKey[cell];
        _region[cell] = to;
        _regionSize[from]--;
        _regionSize[to]++;
        _balance[from] -= Shade(cell);
        _balance[to] += Shade(cell);
    }

    /// <summary>What a unit of chequerboard excess costs, against one node a walk misses.</summary>
    private const int ParityWeight = 1000;

    /// <summary>What one node too many with a single way in costs.</summary>
    private const int DefectWeight = 3;

    // Worse shapes are taken now and then, less often as the search cools, and the cooling starts
    // over when it runs out, so the search can climb out of a shape it cannot improve step by step.
    private const double StartTemperature = 2.0, MinTemperature = 0.15, Cooling = 0.9995;

    /// <summary>
    /// How far region <paramref name="p"/> is from working: on a square board its excess of one
    /// chequerboard colour beyond what a walk from its start can take (heavily weighted), else how
    /// many nodes the longest walk found misses; 0 when a walk passes it whole (the walk is kept).
    /// </summary>
    private int Cost(int p)
    {
        _walk[p] = null;
        var hot = _hot[p] = new List<int>();
        if (_square)
        {
            // A walk from the start takes the start's colour first: balance 0 or 1 in its favour.
            int lean = _balance[p] * Shade(_startCell[p - 1]);
            int excess = lean < 0 ? -lean : lean > 1 ? lean - 1 : 0;
            if (excess > 0) return ParityWeight * excess;
        }
        // Nodes with one way in must be where the walk ends: only one may exist, and not beside the start.
        int deadEnds = 0;
        bool trapped = false;
        int start = _startCell[p - 1];
        for (int i = 0; i < _n; i++)
        {
            if (!_open[i] || _region[i] != p || i == start) continue;
            int ways = 0;
            bool byStart = false;
            foreach (int nb in _nb[i])
                if (_open[nb] && _region[nb] == p) { ways++; byStart |= nb == start; }
            if (ways > 1) continue;
            deadEnds++;
            hot.Add(i);
            trapped |= byStart && _regionSize[p] > 2;
        }
        if (deadEnds > 1 || trapped) return DefectWeight * (Math.Max(0, deadEnds - 1) + (trapped ? 1 : 0)) + 1;
        hot.Clear();
        _walk[p] = Walk(p, out int missed);
        if (missed > 0)
        {
            _regionStamp++;
            foreach (int c in _best) _inRegion[c] = _regionStamp;
            for (int i = 0; i < _n; i++) if (_open[i] && _region[i] == p && _inRegion[i] != _regionStamp) hot.Add(i);
        }
        return missed == 0 ? 0 : 1 + missed / 4;
    }

    private readonly Queue<int> _joinQueue = new();
    private int[] _joinSeen = Array.Empty<int>();
    private int _joinStamp;

    private bool StaysConnected(int cell, int region)
    {
        // The neighbours of the node in its region must still reach each other without it.
        int first = -1, count = 0;
        foreach (int nb in _nb[cell])
            if (_open[nb] && _region[nb] == region) { count++; if (first < 0) first = nb; }
        if (count <= 1) return _regionSize[region] > 1;
        if (_joinSeen.Length != _n) _joinSeen = new int[_n];
        _joinStamp++;
        _joinSeen[cell] = _joinSeen[first] = _joinStamp;
        _joinQueue.Clear();
        _joinQueue.Enqueue(first);
        int reached = 1;
        while (_joinQueue.Count > 0)
        {
            int c = _joinQueue.Dequeue();
            foreach (int nb in _nb[c])
            {
                if (!_open[nb] || _region[nb] != region || _joinSeen[nb] == _joinStamp) continue;
                _joinSeen[nb] = _joinStamp;
                _joinQueue.Enqueue(nb);
                foreach (int m in _nb[cell]) if (m == nb) reached++;
            }
        }
        return reached == count;
    }

    // Scratch for the walks.
    private int[] _inRegion = Array.Empty<int>();
    private int _regionStamp;
    private bool[] _visited = Array.Empty<bool>();
    private int _walkSteps;
    private const int WalkBudget = 4000;

    /// <summary>A path from the region's start through every node of it, or null when the search finds none in its budget.</summary>
    private List<int>? Walk(int p, out int missed)
    {
        if (_inRegion.Length != _n) { _inRegion = new int[_n]; _visited = new bool[_n]; }
        _regionStamp++;
        int size = 0;
        for (int i = 0; i < _n; i++)
            if (_open[i] && _region[i] == p) { _inRegion[i] = _regionStamp; _visited[i] = false; size++; }
        var path = new List<int>(size) { _startCell[p - 1] };
        _visited[_startCell[p - 1]] = true;
        _walkSteps = 0;
        _longest = 1;
        _best.Clear();
        _best.Add(_startCell[p - 1]);
        bool whole = Extend(path, size);
        missed = size - _longest;
        return whole ? path : null;
    }

    private int _longest;
    private readonly List<int> _best = new();

    private bool In(int cell) => _inRegion[cell] == _regionStamp;

    private int FreeAround(int cell)
    {
        int count = 0;
        foreach (int nb in _nb[cell]) if (In(nb) && !_visited[nb]) count++;
        return count;
    }

    private bool Extend(List<int> path, int size)
    {
        if (path.Count > _longest) { _longest = path.Count; _best.Clear(); _best.AddRange(path); }
        if (path.Count == size) return true;
        if (++_walkSteps > WalkBudget) return false;
        int head = path[^1];
        if (!RestConnected(head, size - path.Count)) return false;

        Span<int> next = stackalloc int[6];
        Span<int> keys = stackalloc int[6];
        int count = 0;
        foreach (int nb in _nb[head])
        {
            if (!In(nb) || _visited[nb]) continue;
            int key = FreeAround(nb);
            // A node whose only way in is from the head must come next, and be the last.
            if (key == 0)
            {
                if (path.Count + 1 != size) return false;
                count = 0;
                next[count++] = nb;
                break;
            }
            int at = count++;
            while (at > 0 && keys[at - 1] > key) { next[at] = next[at - 1]; keys[at] = keys[at - 1]; at--; }
            next[at] = nb;
            keys[at] = key;
        }
        for (int i = 0; i < count; i++)
        {
            _visited[next[i]] = true;
            path.Add(next[i]);
            if (Extend(path, size)) return true;
            path.RemoveAt(path.Count - 1);
            _visited[next[i]] = false;
            if (_walkSteps > WalkBudget) return false;
        }
        return false;
    }

    private readonly Queue<int> _queue = new();
    private int[] _reach = Array.Empty<int>();
    private int _reachStamp;

    /// <summary>Whether the <paramref name="left"/> unvisited nodes all hang together next to the head.</summary>
    private bool RestConnected(int head, int left)
    {
        if (_reach.Length != _n) _reach = new int[_n];
        _reachStamp++;
        _queue.Clear();
        foreach (int nb in _nb[head])
            if (In(nb) && !_visited[nb] && _reach[nb] != _reachStamp) { _reach[nb] = _reachStamp; _queue.Enqueue(nb); }
        if (_queue.Count == 0) return left == 0;
        int reached = 0;
        while (_queue.Count > 0)
        {
            int c = _queue.Dequeue();
            reached++;
            foreach (int nb in _nb[c])
                if (In(nb) && !_visited[nb] && _reach[nb] != _reachStamp) { _reach[nb] = _reachStamp; _queue.Enqueue(nb); }
        }
        return reached == left;
    }

    private MapHint Hint()
    {
        var hint = new MapHint();
        for (int p = 1; p <= _k; p++)
            hint.hintColors.Add(new HintColor { colorIndex = _colourOf[p - 1], dots = _walk[p]!.Select(c => new Int2(c / _size.y, c % _size.y)).ToList() });
        return hint;
    }
}
