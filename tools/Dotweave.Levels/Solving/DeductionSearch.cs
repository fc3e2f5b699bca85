using System.Diagnostics;
using System.Numerics;
using System.Runtime.Intrinsics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The solver proper. It reasons about the links between neighbouring nodes rather than laying
/// paths one step at a time: every link is open, used or barred, and each node knows how many of
/// its links may still be used. The rules of a board then follow locally and are applied until
/// nothing more follows:
/// <list type="bullet">
/// <item>a node carries at most two used links (a start one), so at two the rest are barred;</item>
/// <item>a node must be filled, so one that can use only one more link uses it;</item>
/// <item>a path has one far end, so once a colour's far end is known every other node of that
/// colour needs two links, and a node short of them is a dead end;</item>
/// <item>two stretches of path meet only when their colours agree and the join closes no loop and
/// leaves no piece of path without its start.</item>
/// </list>
/// Between the rounds of deduction a flood from each path's open end checks that every node can
/// still be reached by a colour it admits and that every stretch of a colour can still join its
/// start (cut-off regions and paths walled off behind other colours), and a place every way of a
/// colour to a stretch of its own goes through is that colour's (a passage two colours must both
/// take fails at once). Only then does it branch, on the node with the fewest open links, trying a
/// link used and then barred; nodes where the search failed before are preferred among equals, so
/// it learns where the board is tight.
///
/// It counts solutions up to a limit, so with a limit of two it proves a level has exactly one.
/// A crossing node is two nodes with the same neighbours (one per pass through it; a path may
/// cross itself there, as on the board); a teleport pair is two nodes joined by a link that is
/// always used.
/// </summary>
public sealed partial class DeductionSearch
{
    private const int Open = 0, Used = 1, Barred = 2;

    // The board as a graph.
    private readonly int _vertices, _edges, _colours;
    private readonly int[] _edgeA, _edgeB;
    private readonly int[][] _incident;
    private readonly int[] _cap, _fixedColour, _startOf, _cellOf;
    private readonly bool[] _isStart;
    private readonly int[] _multiPartner; // the other half of a crossing node, or -1
    private readonly int[] _crossings;    // the first half of every crossing node
    private readonly bool[] _symmetric;   // per first half: both halves admit the same
    private readonly (int ToFirst, int ToSecond)[][] _crossPairs; // per first half: the links to it and its partner from each neighbour
    private readonly Map _map;
    private readonly int[] _pathColourIndex; // internal colour -> colour index of the level

    // Search state in one array so every change can be undone from one trail.
    private readonly int[] _mem;
    private readonly int _offYes, _offOpen, _offOther, _offLow, _offHigh, _offPassed, _offFar, _offGraph;
    private long[] _trail = new long[1 << 12];
    private int _trailLength;
    // The nodes the local rules still have to look at, first in first out; each is in it once at most.
    private readonly int[] _queue;
    private int _queueHead, _queueCount;
    private readonly bool[] _queued;

    // What the floods read: each node's steps (<see cref="GatherFloodSteps"/>), in a slot of its
    // own from _adjacentFrom[x] up to _adjacentTo[x], so that a node's steps can be gathered again
    // alone.
    private readonly int[] _adjacentFrom, _adjacentTo;
    private readonly FloodStep[] _adjacent;
    private readonly ChangedNodes _gatherChanges;
    private readonly int[] _gatheredIn;
    private int _gatherRound;

    /// <summary>A step a flood may take from a node: onto <see cref="Entry"/>, an end of a stretch admitting colours <see cref="Low"/> to <see cref="High"/>, which puts the path's open end at the stretch's other end, <see cref="Place"/>; <see cref="GoesOn"/> when the path can leave it again.</summary>
    private readonly record struct FloodStep(int Entry, int Place, int Low, int High, bool GoesOn);
    private readonly int[] _seen;
    private int _seenMark;
    private int _floodRound; // counts the rounds of floods, so a claim of a must-pass place holds for its round only
    private readonly FloodMemory _floods;
    private readonly int[] _weight;

    private readonly Stopwatch _clock = new();
    private TimeSpan _limit;
    private bool _timedOut;
    private int _wanted;
    private readonly List<MapHint> _found = new();
    private bool _impossibleFromStart;

    public long Steps { get; private set; }

    /// <summary>Positions a path may take: one per node in play, two per crossing.</summary>
    public int Positions => _vertices;

    /// <summary>Links the rules decided and colours the floods narrowed, over every search so far.</summary>
    public long Deductions { get; private set; }

    /// <summary>Guesses over every search so far: links tried used, then barred when that failed.</summary>
    public long Branches { get; private set; }

    public DeductionSearch(Map map)
    {
        _map = map;
        var size = map.size;
        int cells = size.x * size.y;
        var kind = new DotMode[cells];
        var admits = new int[cells, 2];
        for (int i = 0; i < cells; i++)
        {
            var dot = i < map.dots.Count ? map.dots[i] : null;
            kind[i] = dot?.dotMode ?? DotMode.Hide;
            if (dot == null) continue;
            admits[i, 0] = dot.colorIndexs[0];
            admits[i, 1] = dot.colorIndexs.Count > 1 ? dot.colorIndexs[1] : 0;
        }

        // Colours numbered from 1 in board order of their starts.
        var colourOf = new Dictionary<int, int>();
        var colourIndex = new List<int> { 0 };
        for (int i = 0; i < cells; i++)
            if (kind[i] == DotMode.Start && !colourOf.ContainsKey(admits[i, 0]))
            {
                colourOf[admits[i, 0]] = colourIndex.Count;
                colourIndex.Add(admits[i, 0]);
            }
        _colours = colourIndex.Count - 1;
        _pathColourIndex = colourIndex.ToArray();
        int Internal(int index) => index == 0 ? 0 : colourOf.TryGetValue(index, out int c) ? c : -1;

        // Vertices: one per node in play, two per crossing.
        var first = new int[cells];
        var cellOf = new List<int>();
        var cap = new List<int>();
        var fix = new List<int>();
        var isStart = new List<bool>();
        var partner = new List<int>();
        var teleports = new List<int>();
        for (int i = 0; i < cells; i++)
        {
            first[i] = -1;
            if (kind[i] == DotMode.Hide) continue;
            int halves = kind[i] == DotMode.Multi ? 2 : 1;
            first[i] = cellOf.Count;
            for (int k = 0; k < halves; k++)
            {
                cellOf.Add(i);
                cap.Add(kind[i] == DotMode.Start ? 1 : 2);
                int c = Internal(kind[i] == DotMode.Multi ? admits[i, k] : admits[i, 0]);
                if (c < 0) _impossibleFromStart = true; // a colour no start has
                fix.Add(Math.Max(c, 0));
                isStart.Add(kind[i] == DotMode.Start);
                partner.Add(halves == 2 ? first[i] + 1 - k : -1);
            }
            if (kind[i] == DotMode.Teleport) teleports.Add(first[i]);
        }
        _vertices = cellOf.Count;
        _cellOf = cellOf.ToArray();
        _cap = cap.ToArray();
        _fixedColour = fix.ToArray();
        _isStart = isStart.ToArray();
        _multiPartner = partner.ToArray();
        _startOf = new int[_colours + 1];
        Array.Fill(_startOf, -1);
        for (int v = 0; v < _vertices; v++)
            if (_isStart[v]) _startOf[_fixedColour[v]] = v;
        if (teleports.Count is 1 or > 2) _impossibleFromStart = true;
        _crossings = Enumerable.Range(0, _vertices).Where(v => _multiPartner[v] > v).ToArray();

        // Links between neighbours in play; between every half of two crossing nodes.
        var ea = new List<int>();
        var eb = new List<int>();
        var neighbours = MapNeighbours.IndexTable(map.levelMode, size);
        bool teleportPair = teleports.Count == 2;
        for (int i = 0; i < cells; i++)
        {
            if (first[i] < 0) continue;
            foreach (int j in neighbours[i])
            {
                if (j <= i || first[j] < 0) continue;
                // Stepping onto a teleport carries the path to its partner, so the two never link directly.
                if (teleportPair && kind[i] == DotMode.Teleport && kind[j] == DotMode.Teleport) continue;
                int hi = kind[i] == DotMode.Multi ? 2 : 1, hj = kind[j] == DotMode.Multi ? 2 : 1;
                for (int a = 0; a < hi; a++)
                    for (int b = 0; b < hj; b++)
                    {
                        ea.Add(first[i] + a);
                        eb.Add(first[j] + b);
                    }
            }
        }
        int teleportLink = -1;
        if (teleportPair)
        {
            teleportLink = ea.Count;
            ea.Add(teleports[0]);
            eb.Add(teleports[1]);
            // A path passing the pair enters one and leaves the other, so both take its colour.
            int f0 = _fixedColour[teleports[0]], f1 = _fixedColour[teleports[1]];
            if (f0 != 0 && f1 != 0 && f0 != f1) _impossibleFromStart = true;
            _fixedColour[teleports[0]] = _fixedColour[teleports[1]] = Math.Max(f0, f1);
        }
        _edges = ea.Count;
        _edgeA = ea.ToArray();
        _edgeB = eb.ToArray();
        var incident = new List<int>[_vertices];
        for (int v = 0; v < _vertices; v++) incident[v] = new List<int>();
        for (int e = 0; e < _edges; e++)
        {
            incident[_edgeA[e]].Add(e);
            incident[_edgeB[e]].Add(e);
        }
        _incident = incident.Select(l => l.ToArray()).ToArray();

        _offYes = _edges;
        _offOpen = _offYes + _vertices;
        _offOther = _offOpen + _vertices;
        _offLow = _offOther + _vertices;
        _offHigh = _offLow + _vertices;
        _offPassed = _offHigh + _vertices;
        _offFar = _offPassed + _vertices;
        _offGraph = _offFar + _colours + 1;
        _mem = new int[_offGraph + _colours + 1];
        for (int v = 0; v < _vertices; v++)
        {
            _mem[_offOpen + v] = _incident[v].Length;
            _mem[_offOther + v] = v;
            _mem[_offLow + v] = _fixedColour[v] != 0 ? _fixedColour[v] : 1;
            _mem[_offHigh + v] = _fixedColour[v] != 0 ? _fixedColour[v] : _colours;
        }
        for (int c = 0; c <= _colours; c++) _mem[_offFar + c] = -1;

        // The paths are laid in the order of their starts and the first to cross takes the first
        // half, so a half whose partner admits one colour only takes an earlier or a later one.
        // Halves that admit the same are interchangeable: each crossing is counted one way round.
        _symmetric = new bool[_vertices];
        _crossPairs = new (int, int)[_vertices][];
        foreach (int h0 in _crossings)
        {
            int h1 = h0 + 1, f0 = _fixedColour[h0], f1 = _fixedColour[h1];
            if (f0 == f1)
            {
                _symmetric[h0] = true;
                if (f0 != 0) _impossibleFromStart = true;
            }
            else if (f0 == 0) _mem[_offHigh + h0] = f1;
            else if (f1 == 0) _mem[_offLow + h1] = f0;
            else if (f0 > f1) _impossibleFromStart = true;
            if (Low(h0) > High(h0) || Low(h1) > High(h1)) _impossibleFromStart = true;
            var pairs = new List<(int, int)>();
            foreach (int e0 in _incident[h0])
            {
                int w = OtherEnd(e0, h0);
                foreach (int e1 in _incident[h1])
                    if (OtherEnd(e1, h1) == w) pairs.Add((e0, e1));
            }
            _crossPairs[h0] = pairs.ToArray();
        }
        _queued = new bool[_vertices];
        _queue = new int[Math.Max(_vertices, 1)];
        _seen = new int[_vertices];
        _floods = new FloodMemory(_colours, _vertices);
        _adjacentFrom = new int[_vertices + 1];
        for (int v = 0; v < _vertices; v++) _adjacentFrom[v + 1] = _adjacentFrom[v] + _incident[v].Length;
        _adjacentTo = new int[_vertices];
        _adjacent = new FloodStep[_adjacentFrom[_vertices]];
        _gatherChanges = new ChangedNodes(_vertices);
        _gatheredIn = new int[_vertices];
        _roundChanges = new ChangedNodes(_vertices);
        _ownEndColour = new int[_vertices];
        _partOf = new int[_vertices];
        _partFrom = new int[_vertices + 1];
        _partQueue = new int[_vertices];
        _partWordFrom = new int[_vertices];
        _partBitsAt = new int[_vertices + 1];
        _partSeen = new int[_vertices];
        _stepOutOf = new int[_vertices];
        Array.Fill(_partOf, -1);
        _free = new ulong[(_vertices + 63) / 64];
        _wasFree = new ulong[_free.Length];
        _partSteps = new FloodStep[_adjacent.Length];
        _partBits = new ulong[2 * ((_vertices + 63) / 64) + 8];
        int links = _adjacent.Length;
        _places = new int[_vertices];
        _placeOf = new int[_vertices];
        _moveFrom = new int[links];
        _moveTo = new int[links];
        _targets = new int[_vertices];
        _predFrom = new int[_vertices + 1];
        _pred = new int[links];
        _fill = new int[_vertices];
        _parent = new int[_vertices];
        _semi = new int[_vertices];
        _label = new int[_vertices];
        _ancestor = new int[_vertices];
        _idom = new int[_vertices];
        _domDepth = new int[_vertices];
        _path = new int[_vertices];
        _dfsPlace = new int[_vertices];
        _dfsNext = new int[_vertices];
        _mustSeen = new int[_vertices];
        _mustPass = _vertices <= MustPassPositionsPerColour * Math.Max(_colours, 1);
        _ownEnds = new int[_colours + 1];
        _ownSeen = new int[_vertices];
        _claimMark = new int[_vertices];
        _claimColour = new int[_vertices];
        _mustPlace = new int[_vertices * 4];
        _mustColour = new int[_vertices * 4];
        _weight = new int[_vertices];
        _probeVertex = new int[_vertices];
        _probeEdge = new int[_edges];

        if (teleportLink >= 0 && !_impossibleFromStart && !SetUsed(teleportLink)) _impossibleFromStart = true;
        for (int v = 0; v < _vertices; v++) Enqueue(v);
    }

    /// <summary>
    /// Finds up to <paramref name="wanted"/> solutions. The list holds every solution found;
    /// <see cref="TimedOut"/> says whether the search stopped at the time limit before it was done.
    /// </summary>
    /// <param name="pathsFirst">Branch at the open ends of the paths before other nodes: quick on
    /// open boards with many solutions; the other order is quicker on tight ones.</param>
    /// <param name="maxSteps">Stop after this many branches (<see cref="OutOfSteps"/>), so runs of both orders can take turns.</param>
    /// <param name="lookAhead">Choose each guess by trying the tightest nodes' links both ways first (<see cref="PickByLookAhead"/>); each trial counts as a step.</param>
    public IReadOnlyList<MapHint> Search(int wanted, TimeSpan limit, bool pathsFirst = false, long maxSteps = long.MaxValue, bool lookAhead = false)
    {
        _wanted = wanted;
        _lookAhead = lookAhead;
        _limit = limit;
        _pathsFirst = pathsFirst;
        _stepsLeft = maxSteps;
        _found.Clear();
        OutOfSteps = false;
        _timedOut = false;
        _clock.Restart();
        _settledFrom = -1;
        if (!_impossibleFromStart && _colours > 0) Descend();
        return _found;
    }

    /// <summary>Steps over all searches after which the search stops as if out of time.</summary>
    public long StepCap { get; init; } = long.MaxValue;

    /// <summary>Shared with other searches of the same board: stop, as if out of time, once past the fewest steps any of them finished in.</summary>
    public StepBound? Bound { get; init; }

    public bool TimedOut => _timedOut;

    /// <summary>
    /// Makes again every flood the memory holds before it is used, and throws when one finds
    /// something else: the memory's rules checked against the floods themselves. Slow; for tests.
    /// </summary>
    public bool CheckFloods { get; init; }

    /// <summary>Stops the search as if at its time limit.</summary>
    public CancellationToken Cancel { get; init; }

    public bool OutOfSteps { get; private set; }

    private bool _pathsFirst;
    private int _settledFrom;
    private long _stepsLeft;

    // ---- state access ----
    private int Edge(int e) => _mem[e];
    private int Yes(int v) => _mem[_offYes + v];
    private int OpenCount(int v) => _mem[_offOpen + v];
    private int Other(int v) => _mem[_offOther + v];
    /// <summary>The colour of the stretch v ends, once only one is left for it; 0 before.</summary>
    private int ColourAt(int v) => _mem[_offLow + v] == _mem[_offHigh + v] ? _mem[_offLow + v] : 0;
    private int Low(int v) => _mem[_offLow + v];
    private int High(int v) => _mem[_offHigh + v];
    private int Far(int c) => _mem[_offFar + c];

    private void Set(int address, int value)
    {
        int old = _mem[address];
        if (old == value) return;
        if (_trailLength == _trail.Length) Array.Resize(ref _trail, 2 * _trail.Length);
        _trail[_trailLength++] = ((long)address << 32) | (uint)old;
        _mem[address] = value;
    }

    private void Undo(int mark)
    {
        _floods.UndoTo(mark);
        if (mark < _gatherChanges.From) MoveChanges(_gatherChanges, mark);
        if (mark < _roundChanges.From) MoveChanges(_roundChanges, mark);
        for (int i = _trailLength - 1; i >= mark; i--)
        {
            long t = _trail[i];
            _mem[(int)(t >> 32)] = (int)(uint)t;
        }
        _trailLength = mark;
    }

    /// <summary>
    /// Moves <paramref name="changed"/> to trail position <paramref name="position"/>, marking the
    /// nodes whose state the trail entries between the two positions changed: made since, when the
    /// search went on, or about to be undone, when it goes back below the set's position.
    /// </summary>
    private void MoveChanges(ChangedNodes changed, int position)
    {
        int from = Math.Min(changed.From, position), to = Math.Max(changed.From, position);
        for (int i = from; i < to; i++)
        {
            int address = (int)(_trail[i] >> 32);
            if (address < _edges)
            {
                changed.Mark(_edgeA[address]);
                changed.Mark(_edgeB[address]);
            }
            else if (address < _offFar) changed.Mark((address - _edges) % _vertices);
        }
        changed.From = position;
    }

    private void Enqueue(int v)
    {
        if (_queued[v]) return;
        _queued[v] = true;
        int at = _queueHead + _queueCount++;
        _queue[at < _queue.Length ? at : at - _queue.Length] = v;
    }

    private int Dequeue()
    {
        int v = _queue[_queueHead];
        _queueHead = _queueHead + 1 == _queue.Length ? 0 : _queueHead + 1;
        _queueCount--;
        return v;
    }

    private void ClearQueue()
    {
        while (_queueCount > 0) _queued[Dequeue()] = false;
    }

    private int OtherEnd(int e, int v) => _edgeA[e] == v ? _edgeB[e] : _edgeA[e];

    /// <summary>A path's far end that can take no more links: one link used and none open.</summary>
    private bool IsClosedFarEnd(int v) => !_isStart[v] && Yes(v) == 1 && OpenCount(v) == 0;

    private bool SegmentHasStart(int end) => _isStart[end] || _isStart[Other(end)];

    // ---- changes ----

    private bool SetBarred(int e)
    {
        Deductions++;
        Set(e, Barred);
        int a = _edgeA[e], b = _edgeB[e];
        Set(_offOpen + a, OpenCount(a) - 1);
        Set(_offOpen + b, OpenCount(b) - 1);
        Enqueue(a);
        Enqueue(b);
        return true;
    }

    /// <summary>Uses a link between two ends of different stretches, joining them; false when the join is not allowed.</summary>
    private bool SetUsed(int e)
    {
        int u = _edgeA[e], v = _edgeB[e];
        if (!JoinAllowed(u, v)) return false;
        Deductions++;
        int a = Other(u), b = Other(v);
        int low = Math.Max(Low(u), Low(v)), high = Math.Min(High(u), High(v));
        Set(e, Used);
        Set(_offYes + u, Yes(u) + 1);
        Set(_offOpen + u, OpenCount(u) - 1);
        Set(_offYes + v, Yes(v) + 1);
        Set(_offOpen + v, OpenCount(v) - 1);
        Set(_offOther + a, b);
        Set(_offOther + b, a);
        Set(_offLow + a, low);
        Set(_offLow + b, low);
        Set(_offHigh + a, high);
        Set(_offHigh + b, high);
        Enqueue(u);
        Enqueue(v);
        Enqueue(a);
        Enqueue(b);
        return true;
    }

    /// <summary>Whether the stretches ending at v and w may be joined by the link between them.</summary>
    private bool JoinAllowed(int v, int w)
    {
        if (Yes(v) >= _cap[v] || Yes(w) >= _cap[w]) return false;
        int ov = Other(v), ow = Other(w);
        if (ov == w) return false; // would close a loop
        // Leaving a crossing and stepping straight back into it is a step back, not a second pass.
        if ((_multiPartner[w] >= 0 && LinkedTo(v, _multiPartner[w])) || (_multiPartner[v] >= 0 && LinkedTo(w, _multiPartner[v]))) return false;
        int low = Math.Max(Low(v), Low(w)), high = Math.Min(High(v), High(w));
        if (low > high) return false;
        if (SegmentHasStart(v) && SegmentHasStart(w)) return false;
        bool closedV = ov != v && IsClosedFarEnd(ov), closedW = ow != w && IsClosedFarEnd(ow);
        if (closedV && closedW) return false; // a piece of path with two far ends and no start
        int c = low == high ? low : 0;
        if (c != 0 && Far(c) >= 0)
        {
            // The colour ends elsewhere, so neither stretch may bring a far end of its own.
            int far = Far(c);
            if ((closedV && ov != far) || (closedW && ow != far)) return false;
        }
        return true;
    }

    private bool LinkedTo(int v, int w)
    {
        foreach (int e in _incident[v])
            if (Edge(e) == Used && OtherEnd(e, v) == w) return true;
        return false;
    }

    /// <summary>Applies the local rules until nothing more follows; false on a contradiction.</summary>
    private bool Propagate()
    {
        while (_queueCount > 0)
        {
            int v = Dequeue();
            _queued[v] = false;
            if (!Check(v))
            {
                _weight[v]++;
                ClearQueue();
                return false;
            }
        }
        return true;
    }

    private bool Check(int v)
    {
        int yes = Yes(v), cap = _cap[v];
        var incident = _incident[v];
        if (yes >= cap)
        {
            if (OpenCount(v) > 0)
                foreach (int e in incident)
                    if (Edge(e) == Open) SetBarred(e);
            return true;
        }

        // v ends a stretch (maybe of one node). Bar the links it may not use.
        int colour = ColourAt(v), other = Other(v);
        if (OpenCount(v) > 0)
            foreach (int e in incident)
                if (Edge(e) == Open && !JoinAllowed(v, OtherEnd(e, v))) SetBarred(e);

        int open = OpenCount(v);
        yes = Yes(v);
        int need;
        if (_isStart[v])
        {
            // A start may stay alone only while nothing else must join it.
            int far = Far(colour);
            need = far >= 0 && far != v && other != far ? 1 : 0;
        }
        else
        {
            int far = colour != 0 ? Far(colour) : -1;
            need = (far >= 0 && far != v) || _mem[_offPassed + v] != 0 ? 2 : 1;
        }
        if (yes + open < need) return false;
        if (open > 0 && yes + open == need)
        {
            foreach (int e in incident)
                if (Edge(e) == Open && !SetUsed(e)) return false;
            return true;
        }

        if (open == 0)
        {
            // v can take no more: it is where its path ends.
            if (colour != 0)
            {
                int far = Far(colour);
                if (far < 0)
                {
                    Set(_offFar + colour, v);
                    EnqueueOpenEndsOf(colour);
                }
                else if (far != v) return false;
            }
            else if (other == v || IsClosedFarEnd(other)) return false; // a piece of path no start reaches
        }
        return true;
    }

    /// <summary>
    /// Enqueues, in node order, every unfilled node whose stretch is of colour c: once a colour's
    /// far end is known, each of them needs two links. Called at every far end found, in the
    /// quick trials too, so the nodes' colours are compared a vector at a time: few match.
    /// </summary>
    private void EnqueueOpenEndsOf(int c)
    {
        var low = _mem.AsSpan(_offLow, _vertices);
        var high = _mem.AsSpan(_offHigh, _vertices);
        var colour = Vector256.Create(c);
        int w = 0;
        for (; w + Vector256<int>.Count <= _vertices; w += Vector256<int>.Count)
        {
            var both = Vector256.Equals(Vector256.Create<int>(low[w..]), colour) & Vector256.Equals(Vector256.Create<int>(high[w..]), colour);
            // The matching nodes, lowest first.
            for (uint bits = both.ExtractMostSignificantBits(); bits != 0; bits &= bits - 1)
            {
                int x = w + BitOperations.TrailingZeroCount(bits);
                if (Yes(x) < _cap[x]) Enqueue(x);
            }
        }
        for (; w < _vertices; w++)
            if (low[w] == c && high[w] == c && Yes(w) < _cap[w]) Enqueue(w);
    }

    /// <summary>
    /// The two paths through a crossing are different ones, the first half taking the earlier
    /// colour (the order the paths are laid in); checked as soon as the colours of both are known.
    /// </summary>
    private bool CrossingsInOrder()
    {
        foreach (int half in _crossings)
        {
            int first = StretchEnd(half, -1), second = StretchEnd(half + 1, -1);
            int c0 = ColourAt(first), c1 = ColourAt(second);
            // Interchangeable halves are told apart by CanonicalWayRound instead.
            if (!_symmetric[half] && c0 != 0 && c1 != 0 && c0 > c1) return Fail(half);
            if (_symmetric[half] && !CanonicalWayRound(half)) return Fail(half);
        }
        return true;
    }

    /// <summary>
    /// Of two interchangeable halves, the first neighbour (in a fixed order) linked to the crossing
    /// links to the first half; the other labelling of the same solution is not searched.
    /// </summary>
    private bool CanonicalWayRound(int half)
    {
        bool earlierMay = false;
        foreach (var (toFirst, toSecond) in _crossPairs[half])
        {
            if (Edge(toFirst) == Used) return true;
            if (Edge(toSecond) == Used) return earlierMay;
            if (Edge(toFirst) == Open) earlierMay = true;
        }
        return true;
    }

    private bool Fail(int v)
    {
        _weight[v]++;
        return false;
    }

    /// <summary>One end of the stretch through v, found by walking along its used links.</summary>
    private int StretchEnd(int v, int from)
    {
        if (Yes(v) < _cap[v]) return v;
        int prev = from, at = v;
        while (true)
        {
            int next = -1;
            foreach (int e in _incident[at])
                if (Edge(e) == Used && OtherEnd(e, at) != prev) { next = OtherEnd(e, at); break; }
            if (next < 0) return at;
            prev = at;
            at = next;
            if (Yes(at) < _cap[at] && !_isStart[at]) return at;
        }
    }

    /// <summary>
    /// Floods from each colour's open end through nodes that colour may still enter; every node not
    /// yet filled must be reached by a colour it admits, and every stretch of a colour by that colour.
    /// </summary>
    private bool EveryNodeReachable()
    {
        _floodRound++;
        _mustCount = 0;
        ForgetTouchedFloods();
        CountOwnEnds();

        bool gathered = false;
        for (int c = 1; c <= _colours; c++)
        {
            int s = _startOf[c];
            int head = Yes(s) == 0 ? s : Other(s);
            if ((head != s && Yes(head) >= _cap[head]) || OpenCount(head) == 0)
            {
                _floods.Forget(c);
                continue;
            }
            // A flood nothing touched since finds what it found then; its places to pass were
            // taken, unless the mark says its graph still has to be looked at.
            bool holds = _floods.Holds(c) && !(_mustPass && _floods.Dominated(c) && _mem[_offGraph + c] != _floods.Graph(c));
            if (!gathered && (!holds || CheckFloods))
            {
                // A round whose floods all hold needs none of what they read.
                GatherFloodSteps();
                gathered = true;
            }
            if (holds)
            {
                if (CheckFloods) CheckHeldFlood(c, s, head);
                if (_floods.Ends(c) < _ownEnds[c]) return MissedStretch(c);
                continue;
            }
            if (!Flood(c, s, head)) return false;
        }
        _floods.Sum();
        if (!TakeWhatTheFloodsLeave()) return false;
        // Places a colour cannot get past on its way to a stretch of its own are that colour's;
        // two colours that must both pass one place cannot both have it.
        for (int i = 0; i < _mustCount; i++)
        {
            int w = _mustPlace[i], c = _mustColour[i];
            if (Low(w) == c && High(w) == c) continue;
            if (Low(w) > c || High(w) < c)
            {
                _weight[w]++;
                return false;
            }
            TakeColour(w, c);
        }
        _mustCount = 0;
        return true;
    }

    /// <summary>
    /// Keeps each colour's count of its own stretch ends (free ends of stretches of that colour
    /// alone and without their start) up to date with the nodes changed since the last round.
    /// </summary>
    private void CountOwnEnds()
    {
        MoveChanges(_roundChanges, _trailLength);
        var words = _roundChanges.Words;
        for (int k = 0; k < words.Length; k++)
            for (ulong b = words[k]; b != 0; b &= b - 1)
            {
                int v = k * 64 + BitOperations.TrailingZeroCount(b);
                int c = OwnEndColour(v), was = _ownEndColour[v];
                if (c == was) continue;
                if (was != 0) _ownEnds[was]--;
                if (c != 0) _ownEnds[c]++;
                _ownEndColour[v] = c;
            }
        if (CheckFloods)
            for (int c = 1; c <= _colours; c++)
            {
                int count = 0;
                for (int v = 0; v < _vertices; v++)
                    if (OwnEndColour(v) == c) count++;
                if (count != _ownEnds[c]) throw new InvalidOperationException($"step {Steps}: colour {c} has {count} stretch ends of its own, not the {_ownEnds[c]} counted");
            }
    }

    /// <summary>The colour whose own stretch end v is: a free end of a stretch of that colour alone, without its start; 0 for none.</summary>
    private int OwnEndColour(int v) => Yes(v) < _cap[v] && Low(v) == High(v) && !SegmentHasStart(v) ? Low(v) : 0;

    /// <summary>
    /// What the floods say of each node left to fill: it fails when no colour reaches it, takes
    /// the colour that alone reaches it, and is passed, not ended on, when every colour that
    /// reaches it ends elsewhere. False when a node fails.
    ///
    /// Once a node was looked at this way, looking again finds nothing more to do until its state
    /// or what the floods found at it changes; so only the nodes changed since the last round
    /// that looked at them all, and those whose floods' findings changed since, are looked at, in
    /// the order of the nodes as a look at all of them would (the first node to fail is weighed).
    /// </summary>
    private bool TakeWhatTheFloodsLeave()
    {
        var words = _roundChanges.Words;
        _floods.MarkChangedSinceLooked(words);
        if (CheckFloods) CheckUnchangedNodesSettled();
        for (int k = 0; k < words.Length; k++)
            for (ulong b = words[k]; b != 0;)
            {
                int bit = BitOperations.TrailingZeroCount(b);
                int v = k * 64 + bit;
                if (!TakeWhatTheFloodsLeave(v)) return false;
                // A colour taken here changes the other end of the stretch too, which may be
                // further on in this word.
                b = bit == 63 ? 0 : words[k] & (~0UL << (bit + 1));
            }
        // What the board is now has been looked at, save for the look's own changes, which the
        // next round counts own ends at (looking at them again finds nothing more to do). Undoing
        // them gives back nodes whose look found something, so they are marked as undone.
        _roundChanges.Clear();
        MoveChanges(_roundChanges, _trailLength);
        _floods.Looked();
        return true;
    }

    /// <summary>What the floods say of node v (<see cref="TakeWhatTheFloodsLeave()"/>); false when it fails.</summary>
    private bool TakeWhatTheFloodsLeave(int v)
    {
        if (Yes(v) >= _cap[v] || _isStart[v] || SegmentHasStart(v)) return true;
        if (_floods.ReachedByNone(v))
        {
            _weight[v]++;
            return false;
        }
        if (OpenCount(v) == 0) return true;
        // Reached by one colour only: the node is that colour's.
        int only = _floods.OnlyColour(v);
        if (only != 0 && Low(v) != High(v))
        {
            TakeColour(v, only);
            _roundChanges.Mark(Other(v));
        }
        // Every colour that could reach it ends elsewhere: the node is passed, not ended on.
        if (_floods.ReachedByNoUnended(v) && _mem[_offPassed + v] == 0)
        {
            Deductions++;
            Set(_offPassed + v, 1);
            Enqueue(v);
        }
        return true;
    }

    /// <summary>Throws when a node left out of <see cref="TakeWhatTheFloodsLeave()"/> would have failed or changed (<see cref="CheckFloods"/>).</summary>
    private void CheckUnchangedNodesSettled()
    {
        for (int v = 0; v < _vertices; v++)
        {
            if (_roundChanges.Has(v) || Yes(v) >= _cap[v] || _isStart[v] || SegmentHasStart(v)) continue;
            bool acts = _floods.ReachedByNone(v) || (OpenCount(v) > 0
                && ((_floods.OnlyColour(v) != 0 && Low(v) != High(v)) || (_floods.ReachedByNoUnended(v) && _mem[_offPassed + v] == 0)));
            if (acts) throw new InvalidOperationException($"step {Steps}: node {v} was left out of the look at what the floods leave, but the look changes it: none {_floods.ReachedByNone(v)} open {OpenCount(v)} only {_floods.OnlyColour(v)} low {Low(v)} high {High(v)} noUnended {_floods.ReachedByNoUnended(v)} passed {_mem[_offPassed + v]} yes {Yes(v)} round {_floodRound}");
        }
    }

    /// <summary>Floods colour c from its path's open end <paramref name="head"/>; false when the board fails.</summary>
    private bool Flood(int c, int s, int head)
    {
        _floods.Begin(c, _trailLength, unended: Far(c) < 0);
        _floods.Stood(c, s); // where the path's open end is follows from its start's links
        return _mustPass ? FloodGraph(c, head) : FloodByParts(c, head);
    }

    /// <summary>
    /// Makes colour c's held flood again and throws when it finds anything else than the one the
    /// memory holds (<see cref="CheckFloods"/>); the search goes on as it would have.
    /// </summary>
    private void CheckHeldFlood(int c, int s, int head)
    {
        var weights = (int[])_weight.Clone();
        int trail = _trailLength;
        _floods.PutBy(c);
        Flood(c, s, head);
        bool same = _floods.SameAsPutBy(c) && _trailLength == trail;
        Array.Copy(weights, _weight, weights.Length);
        if (!same) throw new InvalidOperationException($"step {Steps}: the memory holds a flood of colour {c} that, made again, finds something else");
    }

    /// <summary>
    /// What every colour's flood reads, gathered in a round that makes a flood: for each node, the
    /// open links to nodes a path may still enter, the colours each admits, where entering it puts
    /// the path's open end and whether the path can go on from there; and the free parts.
    ///
    /// A node's steps read its own state, its links, its neighbours' state and how many links are
    /// open at the far ends of their stretches; so only the nodes next to a node whose state
    /// changed since the last gathering, or next to the other end of its stretch, are gathered
    /// again. (The far end a step reads is its neighbour's other end, whose other end in turn is
    /// that neighbour: the two ends of a stretch point at each other.)
    /// </summary>
    private void GatherFloodSteps()
    {
        MoveChanges(_gatherChanges, _trailLength);
        _gatherRound++;
        var words = _gatherChanges.Words;
        for (int k = 0; k < words.Length; k++)
            for (ulong b = words[k]; b != 0; b &= b - 1)
            {
                int v = k * 64 + BitOperations.TrailingZeroCount(b);
                GatherAround(v);
                int o = Other(v);
                if (o != v) GatherAround(o);
            }
        _gatherChanges.Clear();
        if (CheckFloods) CheckGathered();
        if (!_mustPass) FindFreeParts();
    }

    /// <summary>Gathers again the steps of node v and of its neighbours.</summary>
    private void GatherAround(int v)
    {
        GatherStepsOf(v);
        foreach (int e in _incident[v]) GatherStepsOf(OtherEnd(e, v));
    }

    /// <summary>Gathers node x's steps into its slot, once a gathering.</summary>
    private void GatherStepsOf(int x)
    {
        if (_gatheredIn[x] == _gatherRound) return;
        _gatheredIn[x] = _gatherRound;
        _adjacentTo[x] = StepsOf(x, _adjacent);
        if (IsFree(x)) _free[x >> 6] |= 1UL << x;
        else _free[x >> 6] &= ~(1UL << x);
    }

    /// <summary>Whether node x is free: empty and admitting every colour (<see cref="FindFreeParts"/>).</summary>
    private bool IsFree(int x) => Yes(x) == 0 && !_isStart[x] && Low(x) == 1 && High(x) == _colours && _colours > 1;

    /// <summary>Writes node x's steps into its slot of <paramref name="into"/>; where they end.</summary>
    private int StepsOf(int x, FloodStep[] into)
    {
        int count = _adjacentFrom[x];
        if (Yes(x) >= _cap[x] && !_isStart[x]) return count;
        foreach (int e in _incident[x])
        {
            if (Edge(e) != Open) continue;
            int y = OtherEnd(e, x);
            if (Yes(y) >= _cap[y] || SegmentHasStart(y)) continue;
            int z = Other(y);
            into[count++] = new FloodStep(y, z, Low(y), High(y), z == y || OpenCount(z) > 0);
        }
        return count;
    }

    /// <summary>Gathers every node's steps afresh and throws when the steps kept differ (<see cref="CheckFloods"/>).</summary>
    private void CheckGathered()
    {
        var fresh = new FloodStep[_adjacent.Length];
        for (int x = 0; x < _vertices; x++)
        {
            int to = StepsOf(x, fresh);
            if (to != _adjacentTo[x] || !fresh.AsSpan(_adjacentFrom[x], to - _adjacentFrom[x]).SequenceEqual(_adjacent.AsSpan(_adjacentFrom[x], to - _adjacentFrom[x])))
                throw new InvalidOperationException($"step {Steps}: the steps kept for node {x} are not the steps gathered afresh");
            if (IsFree(x) != ((_free[x >> 6] & (1UL << x)) != 0)) throw new InvalidOperationException($"step {Steps}: node {x} is kept as free when it is not, or the other way");
        }
    }

    /// <summary>The stretch ending at v (both its ends) is colour c's.</summary>
    private void TakeColour(int v, int c)
    {
        int o = Other(v);
        Deductions++;
        Set(_offLow + v, c);
        Set(_offHigh + v, c);
        Set(_offLow + o, c);
        Set(_offHigh + o, c);
        Enqueue(v);
        Enqueue(o);
    }

    /// <summary>
    /// The places colour <paramref name="c"/>'s flood went through on every way from its open end
    /// to one of the stretches it must still join: its path cannot miss them. The flood's moves
    /// form a graph of where the path's open end may be; every way the path can still go is a walk
    /// in it, so a place that dominates a stretch of the colour in that graph is on the path.
    /// Dominators by the semi-NCA method (Lengauer and Tarjan's semi-dominators with path
    /// compression, then a walk up the tree instead of their buckets: fewer passes over graphs this
    /// small and shallow). Collected here, taken by the caller.
    /// </summary>
    private bool MustPass(int c, int places, int moves, int targets)
    {
        // Predecessors of each place; the flood numbered the places depth first from the open
        // end (place 0) and kept each one's parent in that search.
        Array.Clear(_predFrom, 0, places + 1);
        for (int m = 0; m < moves; m++) _predFrom[_moveTo[m] + 1]++;
        for (int p = 0; p < places; p++) _predFrom[p + 1] += _predFrom[p];
        Array.Clear(_fill, 0, places);
        for (int m = 0; m < moves; m++) _pred[_predFrom[_moveTo[m]] + _fill[_moveTo[m]]++] = _moveFrom[m];
        int n = places;

        // Semi-dominators as Lengauer and Tarjan compute them, then each place's immediate
        // dominator as the nearest common ancestor of its parent and its semi-dominator in the
        // dominator tree built so far (places in depth-first order: a place's dominators come first).
        for (int p = 0; p < places; p++)
        {
            _semi[p] = p;
            _label[p] = p;
            _ancestor[p] = -1;
        }
        for (int w = n - 1; w >= 1; w--)
        {
            int semi = _semi[w];
            for (int k = _predFrom[w]; k < _predFrom[w + 1]; k++)
            {
                int u = Eval(_pred[k]);
                if (_semi[u] < semi) semi = _semi[u];
            }
            _semi[w] = semi;
            _ancestor[w] = _parent[w];
        }
        _idom[0] = 0;
        _domDepth[0] = 0;
        for (int w = 1; w < n; w++)
        {
            int d = _parent[w];
            while (d > _semi[w]) d = _idom[d];
            _idom[w] = d;
            _domDepth[w] = _domDepth[d] + 1;
        }

        // Every target stretch: the places above where its two ends meet in the dominator tree.
        _mustMark++;
        for (int t = 0; t < targets; t++)
        {
            int z = _targets[t], o = Other(z);
            int pz = _placeOf[z];
            int from;
            if (o != z && _seen[o] == _seenMark)
            {
                int po = _placeOf[o], meet = Meet(pz, po);
                from = meet == pz || meet == po ? _idom[meet] : meet;
            }
            else from = _idom[pz];
            for (int p = from; p != 0; p = _idom[p])
            {
                int w = _places[p];
                if (_mustSeen[w] == _mustMark || _mustCount == _mustPlace.Length) break;
                _mustSeen[w] = _mustMark;
                // A place (or the other end of its stretch) another colour must pass already.
                if (Claimed(w, c) || Claimed(Other(w), c))
                {
                    _weight[w]++;
                    return false;
                }
                _mustPlace[_mustCount] = w;
                _mustColour[_mustCount++] = c;
            }
        }
        return true;
    }

    /// <summary>
    /// Colour c's flood from its path's open end <paramref name="head"/>, depth first through every
    /// place it can reach, kept as a graph for the places it must pass (<see cref="MustPass"/>).
    /// False when the colour misses a stretch of its own or must pass a place another colour must.
    /// </summary>
    private bool FloodGraph(int c, int head)
    {
        // The flood's state is where the path's open end may be: entering a stretch at one end
        // puts it at the other, so a stretch may be run either way, whichever end it is met at.
        _seenMark++;
        int top = 0, places = 0, moves = 0, targets = 0, ends = 0;
        uint graph = 2166136261;
        _seen[head] = _seenMark;
        _floods.Stood(c, head);
        _placeOf[head] = places;
        _places[places++] = head;
        _parent[0] = -1;
        // Depth first, so the places are numbered in the order the dominators below need; the
        // place the flood stands on and its next step are kept out of the stack.
        int px = 0, x = head, k = _adjacentFrom[head], last = _adjacentTo[head];
        while (true)
        {
            if (k == last)
            {
                if (top == 0) break;
                top--;
                px = _dfsPlace[top];
                x = _places[px];
                k = _dfsNext[top];
                last = _adjacentTo[x];
                continue;
            }
            ref readonly var step = ref _adjacent[k++];
            if (step.Low > c || step.High < c) continue;
            int y = step.Entry, z = step.Place;
            graph = (graph ^ (uint)(x * 7919 + z)) * 16777619;
            if (_seen[z] == _seenMark)
            {
                _moveFrom[moves] = px;
                _moveTo[moves++] = _placeOf[z];
                continue;
            }
            _seen[z] = _seenMark;
            _floods.Stood(c, z);
            int pz = places++;
            _placeOf[z] = pz;
            _places[pz] = z;
            _parent[pz] = px;
            _moveFrom[moves] = px;
            _moveTo[moves++] = pz;
            _floods.Reach(c, y);
            _floods.Reach(c, z);
            if (step.Low == c && step.High == c)
            {
                _targets[targets++] = z;
                graph = (graph ^ (uint)z) * 2654435761;
                if (_ownSeen[y] != _seenMark) { _ownSeen[y] = _seenMark; ends++; }
                if (_ownSeen[z] != _seenMark) { _ownSeen[z] = _seenMark; ends++; }
            }
            if (step.GoesOn)
            {
                _dfsPlace[top] = px;
                _dfsNext[top++] = k;
                px = pz;
                x = z;
                k = _adjacentFrom[z];
                last = _adjacentTo[z];
            }
        }
        _floods.End(c, ends, (int)graph, targets > 0 && places > 2);
        if (ends < _ownEnds[c]) return MissedStretch(c);
        // The places to pass follow from the flood's graph alone, so a graph this line of the
        // search has seen (and whose places were taken) needs no second look; the mark is
        // part of the search state, so undoing a step undoes it too.
        if (_mustPass && targets > 0 && places > 2 && _mem[_offGraph + c] != (int)graph)
        {
            if (!MustPass(c, places, moves, targets)) return false;
            Set(_offGraph + c, (int)graph);
        }
        return true;
    }

    /// <summary>
    /// Colour c's flood where no graph is kept (boards without must-pass places): what it reaches
    /// is all that is asked, so a free part (<see cref="FindFreeParts"/>) is taken whole the first
    /// time the flood steps into it. False when the colour misses a stretch of its own.
    /// </summary>
    private bool FloodByParts(int c, int head)
    {
        _seenMark++;
        int top = 0, ends = 0;
        _seen[head] = _seenMark;
        _floods.Stood(c, head);
        _dfsPlace[top++] = head;
        while (top > 0)
        {
            // A place the path's open end can stand on, or (below zero) a free part.
            int item = _dfsPlace[--top];
            var list = _adjacent;
            int i, last;
            if (item >= 0)
            {
                i = _adjacentFrom[item];
                last = _adjacentTo[item];
            }
            else
            {
                list = _partSteps;
                i = _partFrom[~item];
                last = _partFrom[~item + 1];
            }
            for (; i < last; i++)
            {
                ref readonly var step = ref list[i];
                if (step.Low > c || step.High < c) continue;
                int y = step.Entry, part = _partOf[y];
                if (part >= 0)
                {
                    if (_partSeen[part] == _seenMark) continue;
                    _partSeen[part] = _seenMark;
                    _floods.StoodOnAll(c, _partBits.AsSpan(_partBitsAt[part], _partBitsAt[part + 1] - _partBitsAt[part]), _partWordFrom[part]);
                    _dfsPlace[top++] = ~part;
                    continue;
                }
                int z = step.Place;
                if (_seen[z] == _seenMark) continue;
                _seen[z] = _seenMark;
                _floods.Stood(c, z);
                _floods.Reach(c, y);
                _floods.Reach(c, z);
                if (step.Low == c && step.High == c)
                {
                    if (_ownSeen[y] != _seenMark) { _ownSeen[y] = _seenMark; ends++; }
                    if (_ownSeen[z] != _seenMark) { _ownSeen[z] = _seenMark; ends++; }
                }
                if (step.GoesOn) _dfsPlace[top++] = z;
            }
        }
        _floods.End(c, ends, 0, false);
        return ends >= _ownEnds[c] || MissedStretch(c);
    }

    /// <summary>
    /// The free parts of the board: empty nodes that admit every colour, joined by open links. Any
    /// colour that steps into one can go everywhere in it and out by any of its steps to the
    /// rest, so each is found once a gathering and its steps out gathered (one per node they
    /// enter), for all colours' floods.
    /// </summary>
    private void FindFreeParts()
    {
        // Whether a node is free changes only where its state does, so the free nodes are kept
        // with their steps (GatherStepsOf); the nodes of the last parts are the ones free then.
        for (int k = 0; k < _free.Length; k++)
        {
            for (ulong b = _wasFree[k] & ~_free[k]; b != 0; b &= b - 1) _partOf[k * 64 + BitOperations.TrailingZeroCount(b)] = -1;
            for (ulong b = _free[k]; b != 0; b &= b - 1) _partOf[k * 64 + BitOperations.TrailingZeroCount(b)] = -2;
            _wasFree[k] = _free[k];
        }
        int parts = 0, steps = 0, words = 0;
        for (int k = 0; k < _free.Length; k++)
            for (ulong b = _free[k]; b != 0; b &= b - 1)
            {
                int v = k * 64 + BitOperations.TrailingZeroCount(b);
                if (_partOf[v] != -2) continue;
                int part = parts++;
                _partFrom[part] = steps;
                _stepOutMark++;
                _partOf[v] = part;
                _partQueue[0] = v;
                int taken = 0, count = 1, low = v >> 6, high = v >> 6;
                while (taken < count)
                {
                    int x = _partQueue[taken++];
                    for (int i = _adjacentFrom[x]; i < _adjacentTo[x]; i++)
                    {
                        int y = _adjacent[i].Entry;
                        if (_partOf[y] == -1)
                        {
                            // A step is where it enters, whichever node it is taken from: a node
                            // next to the part through several links is one step out of it.
                            if (_stepOutOf[y] == _stepOutMark) continue;
                            _stepOutOf[y] = _stepOutMark;
                            _partSteps[steps++] = _adjacent[i];
                        }
                        else if (_partOf[y] == -2)
                        {
                            _partOf[y] = part;
                            _partQueue[count++] = y;
                            low = Math.Min(low, y >> 6);
                            high = Math.Max(high, y >> 6);
                        }
                    }
                }
                // The part's nodes as bits over the words they span.
                _partWordFrom[part] = low;
                _partBitsAt[part] = words;
                if (words + high - low + 1 > _partBits.Length) Array.Resize(ref _partBits, Math.Max(2 * _partBits.Length, words + high - low + 1));
                Array.Clear(_partBits, words, high - low + 1);
                for (int i = 0; i < count; i++)
                {
                    int y = _partQueue[i];
                    _partBits[words + (y >> 6) - low] |= 1UL << y;
                }
                words += high - low + 1;
            }
        _partFrom[parts] = steps;
        _partBitsAt[parts] = words;
    }

    // The free parts of this round: each node's part (or -1), and per part its steps out, the words
    // of its nodes' bits, and the flood that last took it; which part's steps out a node was last
    // made one of.
    private readonly int[] _partOf, _partFrom, _partQueue, _partWordFrom, _partBitsAt, _partSeen, _stepOutOf;
    private readonly FloodStep[] _partSteps;
    private int _stepOutMark;
    private readonly ulong[] _free, _wasFree; // a bit per node: free now (as last gathered), and when the parts were last found
    private ulong[] _partBits;

    /// <summary>Claims v for colour c in this round of floods; false when another colour has it.</summary>
    private bool Claimed(int v, int c)
    {
        if (_claimMark[v] == _floodRound) return _claimColour[v] != c;
        _claimMark[v] = _floodRound;
        _claimColour[v] = c;
        return false;
    }

    /// <summary>The place of least semi-dominator on the compressed path above v (Lengauer and Tarjan's eval).</summary>
    private int Eval(int v)
    {
        if (_ancestor[v] < 0) return v;
        // Compress the path from v up to the root of its tree, top down.
        int count = 0;
        for (int a = v; _ancestor[_ancestor[a]] >= 0; a = _ancestor[a]) _path[count++] = a;
        for (int i = count - 1; i >= 0; i--)
        {
            int a = _path[i], up = _ancestor[a];
            if (_semi[_label[up]] < _semi[_label[a]]) _label[a] = _label[up];
            _ancestor[a] = _ancestor[up];
        }
        return _label[v];
    }

    /// <summary>Where two places meet going up the dominator tree.</summary>
    private int Meet(int a, int b)
    {
        while (_domDepth[a] > _domDepth[b]) a = _idom[a];
        while (_domDepth[b] > _domDepth[a]) b = _idom[b];
        while (a != b)
        {
            a = _idom[a];
            b = _idom[b];
        }
        return a;
    }

    /// <summary>
    /// Must-pass places are looked for on boards with at most this many positions per colour. On
    /// boards of a few long paths every colour floods most of the board and the dominators cost
    /// more than the search gains from them (the bench set's 40x20 boards of 18 paths: about 1 ms
    /// a step against 0.4, and 15,900 steps against 10,100 for the two), so there the floods only
    /// check what they reach. The bound is set from the bench set: its 25x25 boards of 24 paths
    /// (26 a colour) need must-pass, its 36x20 board of 24 (30 a colour) is proven without.
    /// </summary>
    private const int MustPassPositionsPerColour = 28;

    private readonly bool _mustPass;

    // Scratch for the places a colour must pass.
    private readonly int[] _places, _placeOf, _moveFrom, _moveTo, _targets, _predFrom, _pred, _fill, _dfsPlace, _dfsNext, _mustSeen, _mustPlace, _mustColour;
    private readonly int[] _parent, _semi, _label, _ancestor, _idom, _domDepth, _path;
    private readonly int[] _ownEnds, _ownSeen, _claimMark, _claimColour;
    private readonly int[] _ownEndColour; // per node: the colour whose own stretch end it was counted as, or 0
    private readonly ChangedNodes _roundChanges; // nodes to count own ends at and to look at after the floods
    private int _mustCount, _mustMark;

    /// <summary>
    /// A stretch of colour c its flood missed can be joined by no path: fails now rather than after
    /// every other colour's flood, weighing the first such stretch end.
    /// </summary>
    private bool MissedStretch(int c)
    {
        for (int v = 0; v < _vertices; v++)
            if (Yes(v) < _cap[v] && Low(v) == c && High(v) == c && !SegmentHasStart(v) && !_floods.Reaches(c, v))
            {
                _weight[v]++;
                break;
            }
        return false;
    }

    /// <summary>Forgets the floods that what changed since they were made (on the trail) touched.</summary>
    private void ForgetTouchedFloods()
    {
        // Where the first change a flood reads is: every flood held up to there.
        int firstTouch = _trailLength;
        for (int i = _floods.CheckedTo; i < _trailLength; i++)
        {
            int address = (int)(_trail[i] >> 32);
            if (address < _edges) _floods.TouchLink(_edgeA[address], _edgeB[address]);
            else if (address < _offPassed)
            {
                int v = (address - _edges) % _vertices;
                if (address < _offOpen || address >= _offOther) _floods.Touch(v);
                // Open counts only fall, one at a time, and a flood reads only whether one is
                // left: this is where it goes.
                else if ((int)(uint)_trail[i] == 1) _floods.TouchLastLink(v);
            }
            else if (address >= _offFar && address < _offGraph) _floods.TouchColour(address - _offFar);
            else continue;
            if (i < firstTouch) firstTouch = i;
        }
        _floods.ForgetTouched(_trailLength, firstTouch);
    }

    /// <summary>
    /// Deduces, floods, and deduces again from what the floods found, until neither adds anything;
    /// then tries the open links near what changed both ways by the local rules alone, and where
    /// one way fails at once takes the other, which can start it all again (at the root of a
    /// search every link is tried). A wrong guess so fails where it is made, not many guesses
    /// later, which is what kept the search from large boards. False on a contradiction.
    /// </summary>
    private bool Settle(int from)
    {
        while (true)
        {
            do
            {
                if (!Propagate() || !CrossingsInOrder() || !EveryNodeReachable()) return false;
            } while (_queueCount > 0);
            int mark = _trailLength;
            if (!TryLinksNear(from, out bool changed)) return false;
            if (!changed) return true;
            from = mark;
        }
    }

    /// <summary>
    /// Tries the open links near what changed since trail position <paramref name="from"/> (every
    /// link when it is negative): a link whose trial fails at once is decided the other way.
    /// </summary>
    private bool TryLinksNear(int from, out bool changed)
    {
        changed = false;
        _probeStamp++;
        _probeEdges.Clear();
        if (from < 0)
        {
            for (int e = 0; e < _edges; e++) _probeEdges.Add(e);
        }
        else
        {
            for (int i = from; i < _trailLength; i++)
            {
                int address = (int)(_trail[i] >> 32);
                if (address < _edges)
                {
                    MarkNear(_edgeA[address]);
                    MarkNear(_edgeB[address]);
                }
                else if (address < _offFar) MarkNear((address - _edges) % _vertices);
            }
            _probeEdges.Sort();
        }
        foreach (int e in _probeEdges)
        {
            if (Edge(e) != Open) continue;
            if (FailsAtOnce(e, used: true))
            {
                SetBarred(e);
                changed = true;
                if (!Propagate()) return false;
            }
            else if (FailsAtOnce(e, used: false))
            {
                if (!SetUsed(e) || !Propagate()) return false;
                changed = true;
            }
        }
        return true;
    }

    /// <summary>Adds the open links at v and at its neighbours to the links to try.</summary>
    private void MarkNear(int v)
    {
        if (_probeVertex[v] == _probeStamp) return;
        _probeVertex[v] = _probeStamp;
        foreach (int e in _incident[v])
        {
            if (_probeEdge[e] != _probeStamp)
            {
                _probeEdge[e] = _probeStamp;
                _probeEdges.Add(e);
            }
            int w = OtherEnd(e, v);
            foreach (int f in _incident[w])
                if (_probeEdge[f] != _probeStamp)
                {
                    _probeEdge[f] = _probeStamp;
                    _probeEdges.Add(f);
                }
        }
    }

    private readonly List<int> _probeEdges = new();
    private readonly int[] _probeVertex, _probeEdge;
    private int _probeStamp;

    /// <summary>Whether deciding the link this way contradicts the local rules; every change is undone.</summary>
    private bool FailsAtOnce(int e, bool used)
    {
        int mark = _trailLength;
        long deductions = Deductions;
        bool ok = (used ? SetUsed(e) : SetBarred(e)) && Propagate();
        ClearQueue();
        Undo(mark);
        Deductions = deductions;
        return !ok;
    }

    /// <summary>Counts a step (a settling of the board); false once the budget, the step cap or the time is used up.</summary>
    private bool TakeStep()
    {
        Steps++;
        if (--_stepsLeft < 0)
        {
            OutOfSteps = true;
            return false;
        }
        // A step on a large board costs far more than a look at the clock.
        if (Steps > StepCap || (Bound != null && Steps > Bound.Steps) || _clock.Elapsed > _limit || Cancel.IsCancellationRequested)
        {
            _timedOut = true;
            return false;
        }
        return true;
    }

    private void Descend()
    {
        if (_found.Count >= _wanted || _timedOut || OutOfSteps) return;
        if (!TakeStep()) return;
        if (!Settle(_settledFrom)) return;

        int pick;
        if (!_lookAhead) pick = PickEdge();
        else if (!PickByLookAhead(out pick)) return;
        if (pick < 0)
        {
            var hint = Complete();
            if (hint != null) _found.Add(hint);
            return;
        }
        int mark = _trailLength;
        _settledFrom = mark;
        Branches++;
        if (SetUsed(pick))
        {
            Deductions--; // the guess itself is not a deduction
            Descend();
        }
        ClearQueue();
        Undo(mark);
        if (_found.Count >= _wanted || _timedOut || OutOfSteps) return;
        // Barring the link after the first try failed is what that failure proved.
        _settledFrom = mark;
        SetBarred(pick);
        Descend();
        ClearQueue();
        Undo(mark);
    }

    /// <summary>
    /// The open link to decide next: at the unfinished node with the fewest open links (the path
    /// ends first, then nodes the search failed at before), towards its tightest neighbour.
    /// </summary>
    private int PickEdge()
    {
        int best = -1;
        long bestScore = long.MaxValue;
        for (int v = 0; v < _vertices; v++)
        {
            if (OpenCount(v) == 0 || Yes(v) >= _cap[v]) continue;
            long score = BranchScore(v);
            if (score < bestScore)
            {
                bestScore = score;
                best = v;
            }
        }
        return best < 0 ? -1 : TightestLink(best);
    }

    /// <summary>How tight an unfinished node is, least first: the path ends first in the paths-first order, then fewest open links, then most failures.</summary>
    private long BranchScore(int v)
    {
        bool head = SegmentHasStart(v) && !(_isStart[v] && Yes(v) > 0);
        return (head || !_pathsFirst ? 0 : 1L << 40) + (long)OpenCount(v) * 4_000_000 - Math.Min(_weight[v], 1_999_999);
    }

    /// <summary>The open link of <paramref name="best"/> towards its tightest neighbour.</summary>
    private int TightestLink(int best)
    {
        int pickEdge = -1, pickOpen = int.MaxValue;
        foreach (int e in _incident[best])
        {
            if (Edge(e) != Open) continue;
            int w = OtherEnd(e, best);
            int o = OpenCount(w) + (Yes(w) > 0 ? 0 : 8);
            if (o < pickOpen)
            {
                pickOpen = o;
                pickEdge = e;
            }
        }
        return pickEdge;
    }

    /// <summary>Reads the paths off a board with every link decided; null when they break a rule the links cannot see.</summary>
    private MapHint? Complete()
    {
        var colourOfVertex = new int[_vertices];
        var order = new int[_vertices];
        var hint = new MapHint();
        int h = _map.size.y;
        for (int c = 1; c <= _colours; c++)
        {
            int s = _startOf[c];
            var dots = new List<Int2> { Id(_cellOf[s], h) };
            colourOfVertex[s] = c;
            int prev = -1, at = s;
            while (true)
            {
                int next = -1;
                foreach (int e in _incident[at])
                    if (Edge(e) == Used && OtherEnd(e, at) != prev) { next = OtherEnd(e, at); break; }
                if (next < 0) break;
                if (colourOfVertex[next] != 0) return null;
                colourOfVertex[next] = c;
                order[next] = dots.Count;
                dots.Add(Id(_cellOf[next], h));
                prev = at;
                at = next;
            }
            hint.hintColors.Add(new HintColor { colorIndex = _pathColourIndex[c], dots = dots });
        }
        for (int v = 0; v < _vertices; v++)
        {
            if (colourOfVertex[v] == 0) return null;
            int p = _multiPartner[v];
            if (p < v) continue;
            // One path through both halves of a crossing enters the first half first; the other way
            // round is the same solution again.
            if (!_symmetric[v] && colourOfVertex[v] == colourOfVertex[p] && order[v] > order[p]) return null;
        }
        return hint;
    }

    private static Int2 Id(int cell, int rows) => new(cell / rows, cell % rows);
}
