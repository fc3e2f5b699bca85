using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// Finds a solution from the nodes alone: every path grows from its start node by the rules a
/// drag obeys until every node is filled. Depth-first over the path ends, always growing the path
/// with the fewest choices, and after each step cutting off boards that can no longer be finished:
/// <list type="bullet">
/// <item>every region of unfilled nodes needs a path end next to it, and one end can fill only one
/// region, since a path never leaves the region it enters;</item>
/// <item>the nodes that admit only one colour must all lie in one region next to that colour's end;</item>
/// <item>nodes with a single way in must be path ends, and there are only so many ends.</item>
/// </list>
/// Paths are replayed in board order by the game, which decides which path takes a crossing's
/// first slot; the solver checks crossings by that same order.
/// </summary>
public sealed class PathSearch
{
    private readonly int _n;
    private readonly DotMode[] _kind;
    private readonly int[] _a0, _a1;
    private readonly int[][] _nb;
    private readonly int[] _partner;
    private readonly int[] _cap;
    private readonly int[,] _visitorPath, _visitorStep;
    private readonly int _k;
    private readonly int[] _colour;
    private readonly List<int>[] _path;
    private readonly int[] _prev;
    private readonly bool[] _active;
    private readonly List<int>[] _required;
    private readonly int[] _requiredLeft;
    private readonly Int2 _size;
    private int _remaining;
    private int _activeCount;

    // Scratch for the region check, reused so a search allocates nothing per step.
    private readonly int[] _region, _queue, _regionServers, _regionEnds, _regionStart, _regionSize, _regionEntries, _entrySeen, _entryWays, _committed, _touchCount;
    private int _entryStamp;
    private readonly int[,] _touches;
    private int _regionCount;

    private long _nodes;
    private readonly long _maxNodes;
    private long _runBudget, _runNodes;
    private bool _restart;
    private readonly Random _rng = new(12345);
    private readonly Stopwatch _clock = new();
    private readonly TimeSpan _timeLimit;
    private bool _gaveUp;

    private PathSearch(Map map, long maxNodes, TimeSpan timeLimit, int[][]? neighbours)
    {
        _maxNodes = maxNodes;
        _timeLimit = timeLimit;
        _size = map.size;
        _n = map.size.x * map.size.y;
        _kind = new DotMode[_n];
        _a0 = new int[_n];
        _a1 = new int[_n];
        _cap = new int[_n];
        _partner = new int[_n];
        _visitorPath = new int[_n, 2];
        _visitorStep = new int[_n, 2];
        Array.Fill(_partner, -1);
        var starts = new List<int>();
        var teleports = new List<int>();
        for (int i = 0; i < _n; i++)
        {
            var dot = i < map.dots.Count ? map.dots[i] : null;
            _kind[i] = dot?.dotMode ?? DotMode.Hide;
            if (dot != null) { _a0[i] = dot.colorIndexs[0]; _a1[i] = dot.colorIndexs[1]; }
            _cap[i] = _kind[i] switch { DotMode.Single or DotMode.Teleport => 1, DotMode.Multi => 2, _ => 0 };
            _remaining += _cap[i];
            if (_kind[i] == DotMode.Start) starts.Add(i);
            if (_kind[i] == DotMode.Teleport) teleports.Add(i);
        }
        _nb = neighbours ?? MapNeighbours.IndexTable(map.levelMode, map.size);
        if (teleports.Count == 2) { _partner[teleports[0]] = teleports[1]; _partner[teleports[1]] = teleports[0]; }

        _k = starts.Count;
        _colour = new int[_k];
        _path = new List<int>[_k];
        _prev = new int[_k];
        _active = new bool[_k];
        _required = new List<int>[_k];
        _requiredLeft = new int[_k];
        for (int p = 0; p < _k; p++)
        {
            _colour[p] = _a0[starts[p]];
            _path[p] = new List<int> { starts[p] };
            _prev[p] = -1;
            _active[p] = true;
            _required[p] = new List<int>();
            for (int i = 0; i < _n; i++)
                if (_cap[i] > 0 && (_a0[i] == _colour[p] || (_kind[i] == DotMode.Multi && _a1[i] == _colour[p])))
                    _required[p].Add(i);
            _requiredLeft[p] = _required[p].Count;
        }
        _activeCount = _k;
        _region = new int[_n];
        _queue = new int[_n];
        _regionServers = new int[_n];
        _regionEnds = new int[_n];
        _regionStart = new int[_n];
        _regionEntries = new int[_n];
        _entrySeen = new int[_n];
        _entryWays = new int[_n];
        _regionSize = new int[_n];
        _touchCount = new int[_k];
        _touches = new int[_k, 6];
        _committed = new int[_k];
    }

    /// <summary>Solves a board that passed <see cref="LevelValidator.ValidateBoard"/>; its own hint is not read.</summary>
    /// <param name="neighbours">The board's neighbour table (<see cref="MapNeighbours.IndexTable"/>), when the caller has it already; it is only read.</param>
    public static SolveResult Solve(Map map, long maxNodes = 20_000_000, TimeSpan? timeLimit = null, int[][]? neighbours = null)
    {
        var solver = new PathSearch(map, maxNodes, timeLimit ?? TimeSpan.FromSeconds(30), neighbours);
        solver._clock.Start();
        bool solved = solver.SearchWithRestarts();
        solver._clock.Stop();
        var outcome = solved ? "solved" : solver._gaveUp ? "gave up at the search limit" : "no solution";
        return new SolveResult(solved, solved ? solver.Hint() : null, solver._nodes, solver._clock.Elapsed, outcome);
    }

    /// <summary>
    /// A wrong early choice can hide below a huge subtree while the board has many other
    /// solutions, so the search restarts with shuffled ties and a budget that grows each time.
    /// The shuffles are seeded: the same board always takes the same route.
    /// </summary>
    private bool SearchWithRestarts()
    {
        for (int run = 1; ; run++)
        {
            _runBudget = RestartUnit * Luby(run);
            _restart = false;
            _runNodes = 0;
            if (Search()) return true;
            if (!_restart || _gaveUp) return false;
        }
    }

    /// <summary>Search steps of the shortest run; runs last 1, 1, 2, 1, 1, 2, 4, ... times this.</summary>
    private const long RestartUnit = 256;

    /// <summary>The Luby sequence: mostly short runs, with a long one now and then for boards that need it.</summary>
    private static long Luby(int i)
    {
        for (int k = 1; ; k++)
        {
            long full = (1L << k) - 1;
            if (i == full) return 1L << (k - 1);
            if (i < full) return Luby(i - (int)((1L << (k - 1)) - 1));
        }
    }

    private MapHint Hint()
    {
        var hint = new MapHint();
        for (int p = 0; p < _k; p++)
            hint.hintColors.Add(new HintColor { colorIndex = _colour[p], dots = _path[p].Select(Id).ToList() });
        return hint;
    }

    private bool Search()
    {
        if (_remaining == 0) return true;
        if (_restart) return false;
        if (++_nodes > _maxNodes || ((_nodes & 1023) == 0 && _clock.Elapsed > _timeLimit)) { _gaveUp = true; return false; }
        if (++_runNodes > _runBudget) { _restart = true; return false; }
        if (!Feasible()) return false;

        // A forced step first; then paths that must still reach nodes only they may fill, fewest
        // ways on first; free paths last, so they fill what the bound paths leave, where the
        // region tests bite hardest.
        int best = -1, bestKey = int.MaxValue;
        for (int p = 0; p < _k; p++)
        {
            if (!_active[p]) continue;
            int moves = CountMoves(p);
            if (moves == 0)
            {
                if (_requiredLeft[p] > 0) return false;
                _active[p] = false;
                _activeCount--;
                bool ok = Search();
                if (!ok) { _active[p] = true; _activeCount++; }
                return ok;
            }
            int options = moves + (_requiredLeft[p] == 0 ? 1 : 0);
            int key = (options == 1 ? 0 : _requiredLeft[p] > 0 ? 1 : 2) * 64 + options * 8 + _rng.Next(8);
            if (key < bestKey)
            {
                best = p;
                bestKey = key;
            }
        }
        if (best < 0) return false;
        return Branch(best);
    }

    private bool Branch(int p)
    {
        int head = _path[p][^1];
        Span<int> moves = stackalloc int[6];
        Span<int> keys = stackalloc int[6];
        int count = 0;
        bool seeking = _requiredLeft[p] > 0;
        if (seeking) DistancesToRequired(p);
        foreach (var nb in _nb[head])
        {
            if (!CanEnter(p, nb)) continue;
            // A path that must still reach its own nodes heads for them; a free one hugs the walls.
            int open = OpenNeighbours(nb) * 2 + (IsRequiredFor(p, nb) ? 0 : 1);
            int key = (open * 64 + (seeking ? Math.Min(_distance[nb], 63) : 0)) * 8 + _rng.Next(8);
            int at = count++;
            while (at > 0 && keys[at - 1] > key) { moves[at] = moves[at - 1]; keys[at] = keys[at - 1]; at--; }
            moves[at] = nb;
            keys[at] = key;
        }

        // A path standing on the last node that only it may fill most likely ends there.
        bool canStop = _requiredLeft[p] == 0;
        bool stopFirst = canStop && IsOwnFixed(p, head);
        if (stopFirst && TryStop(p)) return true;
        for (int m = 0; m < count; m++)
        {
            if (_gaveUp || _restart) return false;
            Enter(p, moves[m]);
            if (Search()) return true;
            Leave(p, moves[m]);
        }
        return canStop && !stopFirst && !_gaveUp && !_restart && TryStop(p);
    }

    private int[]? _distanceStore;
    private int[] _distance => _distanceStore ??= new int[_n];

    /// <summary>Steps through unfilled nodes from each node to the nearest node path <paramref name="p"/> must still pass.</summary>
    private void DistancesToRequired(int p)
    {
        var d = _distance;
        Array.Fill(d, int.MaxValue / 64);
        int head = 0, tail = 0;
        var q = _bfs ??= new int[_n];
        foreach (var cell in _required[p])
            if (_cap[cell] > 0 && !VisitedBy(p, cell)) { d[cell] = 0; q[tail++] = cell; }
        while (head < tail)
        {
            int c = q[head++];
            foreach (var nb in _nb[c])
                if (_cap[nb] > 0 && d[nb] > d[c] + 1) { d[nb] = d[c] + 1; q[tail++] = nb; }
        }
    }

    private int[]? _bfs;

    private bool TryStop(int p)
    {
        _active[p] = false;
        _activeCount--;
        if (Search()) return true;
        _active[p] = true;
        _activeCount++;
        return false;
    }

    private int CountMoves(int p)
    {
        int count = 0;
        foreach (var nb in _nb[_path[p][^1]]) if (CanEnter(p, nb)) count++;
        return count;
    }

    private int OpenNeighbours(int cell)
    {
        int count = 0;
        foreach (var nb in _nb[cell]) if (_cap[nb] > 0) count++;
        return count;
    }

    private bool IsRequiredFor(int p, int cell) =>
        _a0[cell] == _colour[p] || (_kind[cell] == DotMode.Multi && _a1[cell] == _colour[p]);

    private bool IsOwnFixed(int p, int cell) => _kind[cell] == DotMode.Single && _a0[cell] == _colour[p];

    private bool CanEnter(int p, int cell)
    {
        if (_cap[cell] <= 0) return false;
        int c = _colour[p];
        if (_kind[cell] != DotMode.Multi) return _a0[cell] == 0 || _a0[cell] == c;
        // Coming straight back onto a crossing reads as a step back on the board.
        if (cell == _prev[p]) return false;
        if (_cap[cell] == 2) return Admits(_a0[cell], c) || Admits(_a1[cell], c);
        int q = _visitorPath[cell, 0], s = _visitorStep[cell, 0];
        bool otherFirst = q < p || (q == p && s < _path[p].Count);
        return otherFirst
            ? Admits(_a0[cell], _colour[q]) && Admits(_a1[cell], c)
            : Admits(_a0[cell], c) && Admits(_a1[cell], _colour[q]);
    }

    private static bool Admits(int entry, int colour) => NodeRules.EntryAdmits(entry, colour);

    private void Enter(int p, int cell)
    {
        Visit(p, cell);
        _prev[p] = _path[p][^1];
        _path[p].Add(cell);
        if (_kind[cell] == DotMode.Teleport)
        {
            int exit = _partner[cell];
            Visit(p, exit);
            _prev[p] = cell;
            _path[p].Add(exit);
        }
    }

    private void Leave(int p, int cell)
    {
        if (_kind[cell] == DotMode.Teleport)
        {
            _path[p].RemoveAt(_path[p].Count - 1);
            Unvisit(p, _partner[cell]);
        }
        _path[p].RemoveAt(_path[p].Count - 1);
        Unvisit(p, cell);
        _prev[p] = _path[p].Count >= 2 ? _path[p][^2] : -1;
    }

    private void Visit(int p, int cell)
    {
        int slot = _kind[cell] == DotMode.Multi && _cap[cell] == 1 ? 1 : 0;
        bool firstVisitByP = !(slot == 1 && _visitorPath[cell, 0] == p);
        _visitorPath[cell, slot] = p;
        _visitorStep[cell, slot] = _path[p].Count;
        _cap[cell]--;
        _remaining--;
        if (firstVisitByP && IsRequiredFor(p, cell)) _requiredLeft[p]--;
    }

    private void Unvisit(int p, int cell)
    {
        _cap[cell]++;
        _remaining++;
        int slot = _kind[cell] == DotMode.Multi && _cap[cell] == 1 ? 1 : 0;
        bool firstVisitByP = !(slot == 1 && _visitorPath[cell, 0] == p);
        if (firstVisitByP && IsRequiredFor(p, cell)) _requiredLeft[p]++;
    }

    /// <summary>Cheap tests that the board can still be finished from here; false is certain, true is hope.</summary>
    private bool Feasible()
    {
        LabelRegions();
        if (_regionCount > _activeCount) return false;

        // Which path ends can step into which region (a path end touches at most six).
        for (int r = 0; r < _regionCount; r++) { _regionServers[r] = 0; _regionEntries[r] = 0; }
        if (++_entryStamp == int.MaxValue) { Array.Clear(_entrySeen); _entryStamp = 1; }
        for (int p = 0; p < _k; p++)
        {
            _committed[p] = -1;
            _touchCount[p] = 0;
            if (!_active[p]) continue;
            foreach (var nb in _nb[_path[p][^1]])
            {
                if (!CanEnter(p, nb)) continue;
                int r = _region[nb];
                if (_entrySeen[nb] != _entryStamp) { _entrySeen[nb] = _entryStamp; _entryWays[nb] = 0; _regionEntries[r]++; }
                _entryWays[nb]++;
                bool seen = false;
                for (int t = 0; t < _touchCount[p]; t++) if (_touches[p, t] == r) { seen = true; break; }
                if (seen) continue;
                _touches[p, _touchCount[p]++] = r;
                _regionServers[r]++;
            }
        }
        for (int r = 0; r < _regionCount; r++) if (_regionServers[r] == 0) return false;

        // A colour with nodes only it may fill is bound to the one region that holds them all,
        // since a path never leaves the region it steps into.
        for (int p = 0; p < _k; p++)
        {
            if (!_active[p] || _requiredLeft[p] == 0) continue;
            int bound = -1;
            foreach (var cell in _required[p])
            {
                if (_cap[cell] == 0 || VisitedBy(p, cell)) continue;
                int r = _region[cell];
                if (bound >= 0 && r != bound) return false;
                bound = r;
            }
            if (bound < 0) continue;
            if (!Touches(p, bound)) return false;
            _committed[p] = bound;
        }

        // A region that only one free path can still reach binds that path; repeat until settled.
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int r = 0; r < _regionCount; r++)
            {
                int count = 0, sole = -1;
                for (int p = 0; p < _k; p++)
                {
                    if (!_active[p] || (_committed[p] >= 0 && _committed[p] != r) || !Touches(p, r)) continue;
                    count++;
                    sole = p;
                }
                // Paths that can only come in through the same node cannot both come in.
                _regionServers[r] = Math.Min(count, _regionEntries[r]);
                if (count == 0) return false;
                if (count == 1 && _committed[sole] < 0) { _committed[sole] = r; changed = true; }
            }
        }

        // Nodes with one way in are where paths end; a region holds no more ends than paths that can enter it.
        for (int r = 0; r < _regionCount; r++) _regionEnds[r] = 0;
        for (int i = 0; i < _n; i++)
        {
            if (_cap[i] != 1 || (_kind[i] != DotMode.Single && _kind[i] != DotMode.Multi)) continue;
            int ways = _entrySeen[i] == _entryStamp ? _entryWays[i] : 0;
            if (ways > 1) continue;
            foreach (var nb in _nb[i]) if (_cap[nb] > 0 && ++ways > 1) break;
            if (ways > 1) continue;
            int r = _region[i];
            if (++_regionEnds[r] > _regionServers[r]) return false;
        }

        for (int r = 0; r < _regionCount; r++)
            if (_regionServers[r] <= MaxSweepers && _regionSize[r] <= SmallRegion && !Sweepable(r)) return false;
        return true;
    }

    /// <summary>Regions up to this size that at most <see cref="MaxSweepers"/> paths can enter are checked exactly.</summary>
    private const int SmallRegion = 11;
    private const int MaxSweepers = 3;
    private readonly int[] _local = new int[SmallRegion];
    private readonly int[] _localAdjacent = new int[SmallRegion];
    private readonly int[] _sweeperEntries = new int[MaxSweepers];
    private readonly int[] _sweeperAdmits = new int[MaxSweepers];
    private int _sweepers, _sweepFull;

    // Failed sweep states, marked with a stamp so the table is never cleared between checks.
    [ThreadStatic] private static int[]? _failed;
    [ThreadStatic] private static int _stamp;

    /// <summary>
    /// Whether the paths that can enter the small region <paramref name="r"/> can pass every node
    /// of it, each stepping in from its own end and sweeping a run of nodes. Regions with a teleport
    /// or an untouched crossing are let through.
    /// </summary>
    private bool Sweepable(int r)
    {
        int size = _regionSize[r], start = _regionStart[r];
        for (int i = 0; i < size; i++)
        {
            int cell = _queue[start + i];
            if (_kind[cell] == DotMode.Teleport || _cap[cell] != 1) return true;
            _local[i] = cell;
        }
        _sweepers = 0;
        for (int p = 0; p < _k; p++)
        {
            if (!_active[p] || (_committed[p] >= 0 && _committed[p] != r) || !Touches(p, r)) continue;
            if (_sweepers == MaxSweepers) return true;
            int entries = 0, admits = 0;
            for (int i = 0; i < size; i++)
            {
                if (AdmitsNow(p, _local[i])) admits |= 1 << i;
                if (IsNeighbour(_path[p][^1], _local[i]) && CanEnter(p, _local[i])) entries |= 1 << i;
            }
            _sweeperEntries[_sweepers] = entries & admits;
            _sweeperAdmits[_sweepers] = admits;
            _sweepers++;
        }
        for (int i = 0; i < size; i++)
        {
            int mask = 0;
            for (int j = 0; j < size; j++)
                if (i != j && IsNeighbour(_local[i], _local[j])) mask |= 1 << j;
            _localAdjacent[i] = mask;
        }
        _failed ??= new int[1 << (SmallRegion + 4 + 2 + MaxSweepers)];
        if (++_stamp == int.MaxValue) { Array.Clear(_failed); _stamp = 1; }
        _sweepFull = (1 << size) - 1;
        return Sweep(0, -1, 0, 0);
    }

    /// <param name="used">Bit per path that has swept already or sweeps now.</param>
    /// <param name="sweeper">The path sweeping now, or -1 between sweeps.</param>
    private bool Sweep(int used, int sweeper, int at, int visited)
    {
        if (visited == _sweepFull) return true;
        int key = ((((visited << 4) | (sweeper < 0 ? 15 : at)) << 2 | (sweeper < 0 ? 3 : sweeper)) << MaxSweepers) | used;
        if (_failed![key] == _stamp) return false;
        if (sweeper >= 0)
        {
            int next = _localAdjacent[at] & ~visited & _sweeperAdmits[sweeper];
            while (next != 0)
            {
                int j = System.Numerics.BitOperations.TrailingZeroCount(next);
                next &= next - 1;
                if (Sweep(used, sweeper, j, visited | (1 << j))) return true;
            }
            if (Sweep(used, -1, 0, visited)) return true;
        }
        else
        {
            for (int q = 0; q < _sweepers; q++)
            {
                if ((used & (1 << q)) != 0) continue;
                int entries = _sweeperEntries[q] & ~visited;
                while (entries != 0)
                {
                    int j = System.Numerics.BitOperations.TrailingZeroCount(entries);
                    entries &= entries - 1;
                    if (Sweep(used | (1 << q), q, j, visited | (1 << j))) return true;
                }
            }
        }
        _failed[key] = _stamp;
        return false;
    }

    /// <summary>Whether path <paramref name="p"/> could ever enter <paramref name="cell"/> by its colours, wherever it comes from.</summary>
    private bool AdmitsNow(int p, int cell)
    {
        if (_kind[cell] != DotMode.Multi) return _a0[cell] == 0 || _a0[cell] == _colour[p];
        int saved = _prev[p];
        _prev[p] = -1;
        bool ok = CanEnter(p, cell);
        _prev[p] = saved;
        return ok;
    }

    private bool Touches(int p, int region)
    {
        for (int t = 0; t < _touchCount[p]; t++) if (_touches[p, t] == region) return true;
        return false;
    }

    private bool VisitedBy(int p, int cell) =>
        _kind[cell] == DotMode.Multi ? _cap[cell] < 2 && _visitorPath[cell, 0] == p : _cap[cell] == 0;

    private bool IsNeighbour(int a, int b)
    {
        foreach (var nb in _nb[a]) if (nb == b) return true;
        return false;
    }

    /// <summary>Regions of nodes that still take a path, joined across the teleport pair.</summary>
    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        _regionCount = 0;
        int tail = 0;
        for (int s = 0; s < _n; s++)
        {
            if (_cap[s] <= 0 || _region[s] >= 0) continue;
            int r = _regionCount++;
            int head = tail;
            _regionStart[r] = tail;
            _queue[tail++] = s;
            _region[s] = r;
            while (head < tail)
            {
                int c = _queue[head++];
                foreach (var nb in _nb[c])
                    if (_cap[nb] > 0 && _region[nb] < 0) { _region[nb] = r; _queue[tail++] = nb; }
                int t = _partner[c];
                if (t >= 0 && _cap[t] > 0 && _region[t] < 0) { _region[t] = r; _queue[tail++] = t; }
            }
            _regionSize[r] = tail - _regionStart[r];
        }
    }

    private Int2 Id(int i) => new(i / _size.y, i % _size.y);
}
