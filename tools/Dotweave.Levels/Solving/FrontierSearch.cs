using System.Diagnostics;
using System.Numerics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// Solves boards of plain nodes (starts, nodes to fill, one-colour nodes and holes) of any size by
/// sweeping them in a fixed order, one node at a time, across the board's short side: each node
/// decides which of its links to the nodes still ahead its path takes, given the links that came
/// in from behind. Every node is settled the moment it is passed (one or two links, one where its
/// path ends), so the rules are checked as the line moves, node by node. Being exact, it also
/// proves a board has no solution; on large boards it can take long to find one.
///
/// Behind the sweep line the links form path pieces, each either coloured (it holds a start or a
/// one-colour node) or not yet. The rules a piece obeys as pieces join:
/// <list type="bullet">
/// <item>two pieces of different colours never join, and a piece never joins itself (a loop);</item>
/// <item>a piece has two extremities, each a start, a path end or an open link ahead; a piece with
/// two ends and no start is refused, and so is a second end of the same colour;</item>
/// <item>a piece with no open link left is a finished path: it holds its start, it is its colour's
/// only piece, and no node ahead admits only its colour.</item>
/// </list>
/// What lies behind the line matters to what lies ahead only through the open links and their
/// pieces, so a state of the line that failed once is remembered and never searched again.
/// </summary>
public sealed class FrontierSearch
{
    private readonly Int2 _size;
    private readonly int _count;
    private readonly int[] _order;
    private readonly int[] _fixed;
    private readonly bool[] _isStart;
    private readonly bool[] _likelyEnd;
    private readonly int[][] _forward;
    private readonly int[][] _back;
    private readonly int[][] _backSlot;
    private readonly int _k;
    private readonly int[] _colourOf;
    private readonly int[] _startCell;
    private readonly int[] _lastRequired;
    private readonly int _window;

    // The sweep: links taken into each node from behind (a bit per entry of _back), and the pieces.
    private readonly int[] _inMask;
    private readonly int[] _parent, _pieceColour, _pieceStart, _pieceEnds, _piecePlugs, _pieceRank;
    private readonly int[] _endsOf, _piecesOf, _finished;
    private readonly int[] _rankOf;

    // Every change to the sweep goes through Set, so a failed choice is undone exactly.
    private int[][] _undoArray = new int[1024][];
    private int[] _undoIndex = new int[1024], _undoOld = new int[1024];
    private int _undoTop;

    // Pieces without a colour that already hold an end, and colours still free to take one.
    private readonly int[] _counters = new int[2];
    private int UnknownWithEnd => _counters[0];
    private int FreeColours => _counters[1];

    private readonly HashSet<UInt128> _failed = new();
    private readonly int[] _canonical;
    private readonly int[] _canonicalStamp;
    private int _stamp;

    private long _steps;
    private readonly long _maxSteps;
    private readonly Stopwatch _clock = new();
    private readonly TimeSpan _timeLimit;
    private bool _gaveUp;

    /// <summary>Whether this search can take the board: no crossings and no teleports.</summary>
    public static bool Handles(Map map) =>
        map.dots.All(d => d.dotMode is DotMode.Hide or DotMode.Start or DotMode.Single);

    private FrontierSearch(Map map, long maxSteps, TimeSpan timeLimit)
    {
        _maxSteps = maxSteps;
        _timeLimit = timeLimit;
        var nodes = new BoardNodes(map);
        var kind = nodes.Kind;
        _size = nodes.Size;
        int w = _size.x, h = _size.y, n = nodes.Count;
        _k = nodes.Paths;
        _colourOf = nodes.ColourOf;
        _startCell = nodes.StartCell;

        // Sweep along the long side so the line is the short side.
        var orderList = new List<int>();
        if (w >= h)
        {
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) orderList.Add(x * h + y);
        }
        else
        {
            for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) orderList.Add(x * h + y);
        }
        orderList.RemoveAll(i => kind[i] == DotMode.Hide);
        _order = orderList.ToArray();
        _count = _order.Length;
        _rankOf = new int[n];
        Array.Fill(_rankOf, -1);
        for (int t = 0; t < _count; t++) _rankOf[_order[t]] = t;

        // A one-colour node whose colour has no start can never be filled: it keeps an impossible
        // colour, and the search reports the board unsolvable.
        _fixed = nodes.Fixed;
        _isStart = new bool[n];
        _likelyEnd = new bool[n];
        _lastRequired = new int[_k];
        Array.Fill(_lastRequired, -1);
        for (int i = 0; i < n; i++)
        {
            if (kind[i] == DotMode.Hide) continue;
            _isStart[i] = kind[i] == DotMode.Start;
            _likelyEnd[i] = _fixed[i] != 0 && !_isStart[i];
            if (_fixed[i] > 0 && _fixed[i] <= _k) _lastRequired[_fixed[i] - 1] = Math.Max(_lastRequired[_fixed[i] - 1], _rankOf[i]);
        }

        _forward = new int[n][];
        _back = new int[n][];
        _backSlot = new int[n][];
        var backLists = new List<int>[n];
        for (int i = 0; i < n; i++) backLists[i] = new List<int>();
        for (int i = 0; i < n; i++)
        {
            _forward[i] = Array.Empty<int>();
            if (_rankOf[i] < 0) continue;
            var ahead = new List<int>();
            foreach (int j in nodes.Neighbours[i])
            {
                if (_rankOf[j] <= _rankOf[i]) continue;
                if (_isStart[i] && _isStart[j]) continue;
                ahead.Add(j);
                backLists[j].Add(i);
            }
            _forward[i] = ahead.ToArray();
            foreach (int j in ahead) _window = Math.Max(_window, _rankOf[j] - _rankOf[i]);
        }
        for (int i = 0; i < n; i++)
        {
            _back[i] = backLists[i].ToArray();
            _backSlot[i] = new int[_forward[i].Length];
        }
        for (int i = 0; i < n; i++)
            for (int f = 0; f < _forward[i].Length; f++)
                _backSlot[i][f] = Array.IndexOf(_back[_forward[i][f]], i);

        _inMask = new int[n];
        _parent = new int[n];
        _pieceColour = new int[n];
        _pieceStart = new int[n];
        _pieceEnds = new int[n];
        _piecePlugs = new int[n];
        _pieceRank = new int[n];
        _endsOf = new int[_k + 2];
        _piecesOf = new int[_k + 2];
        _finished = new int[_k + 2];
        _counters[1] = _k;
        _canonical = new int[n];
        _canonicalStamp = new int[n];
    }

    /// <summary>Solves a board that <see cref="Handles"/> and that passed <see cref="LevelValidator.ValidateBoard"/>.</summary>
    public static SolveResult Solve(Map map, long maxSteps = 50_000_000, TimeSpan? timeLimit = null)
    {
        var search = new FrontierSearch(map, maxSteps, timeLimit ?? TimeSpan.FromSeconds(30));
        search._clock.Start();
        bool solved = search.Sweep(0);
        search._clock.Stop();
        var outcome = solved ? "solved" : search._gaveUp ? "gave up at the search limit" : "no solution";
        return new SolveResult(solved, solved ? search.Hint() : null, search._steps, search._clock.Elapsed, outcome);
    }

    private bool Sweep(int t)
    {
        if (t == _count) return true;
        if (++_steps > _maxSteps || ((_steps & 1023) == 0 && _clock.Elapsed > _timeLimit)) { _gaveUp = true; return false; }
        var key = LineKey(t);
        if (_failed.Contains(key)) return false;

        int c = _order[t];
        Span<int> options = stackalloc int[MaxOptions];
        int optionCount = Options(c, options);
        for (int o = 0; o < optionCount; o++)
        {
            int mark = _undoTop;
            if (Apply(c, t, options[o]) && Sweep(t + 1)) return true;
            Undo(mark);
            if (_gaveUp) return false;
        }
        if (_failed.Count > MaxRemembered) _failed.Clear();
        _failed.Add(key);
        return false;
    }

    /// <summary>Failed line states kept at most; past this the memory starts afresh (still sound, just forgetful).</summary>
    private const int MaxRemembered = 8_000_000;

    private const int MaxOptions = 16;

    /// <summary>
    /// The ways node <paramref name="c"/> can take links ahead, as bit sets over its forward
    /// neighbours, best first: most nodes lie inside a path; a one-colour node most often ends one.
    /// </summary>
    private int Options(int c, Span<int> options)
    {
        int inCount = BitOperations.PopCount((uint)_inMask[c]);
        if (inCount > (_isStart[c] ? 1 : 2)) return 0;
        int colour = _fixed[c];
        var back = _back[c];
        for (int b = 0; b < back.Length; b++)
        {
            if ((_inMask[c] & (1 << b)) == 0) continue;
            int pc = _pieceColour[Find(back[b])];
            if (pc == 0) continue;
            if (colour != 0 && pc != colour) return 0;
            colour = pc;
        }

        var ahead = _forward[c];
        int allowed = 0;
        for (int f = 0; f < ahead.Length; f++)
        {
            int j = ahead[f];
            if (BitOperations.PopCount((uint)_inMask[j]) >= (_isStart[j] ? 1 : 2)) continue;
            if (colour != 0 && _fixed[j] != 0 && _fixed[j] != colour) continue;
            allowed |= 1 << f;
        }

        int count = 0;
        if (_isStart[c])
        {
            if (inCount == 1) { options[count++] = 0; return count; }
            for (int f = 0; f < ahead.Length; f++) if ((allowed & (1 << f)) != 0) options[count++] = 1 << f;
            options[count++] = 0;
            return count;
        }
        bool endFirst = _likelyEnd[c];
        for (int pass = 0; pass < 2; pass++)
        {
            int need = ((pass == 0) == endFirst ? 1 : 2) - inCount;
            if (need < 0) continue;
            for (int subset = 0; subset < 1 << ahead.Length; subset++)
                if ((subset & ~allowed) == 0 && BitOperations.PopCount((uint)subset) == need) options[count++] = subset;
        }
        return count;
    }

    /// <summary>Passes node <paramref name="c"/> taking the links ahead in <paramref name="take"/>; false when a rule breaks.</summary>
    private bool Apply(int c, int t, int take)
    {
        int colour = _fixed[c];
        if (colour > _k) return false;
        if (colour != 0 && _finished[colour] != 0) return false;
        Set(_parent, c, c);
        Set(_pieceColour, c, colour);
        Set(_pieceStart, c, _isStart[c] ? 1 : 0);
        Set(_pieceEnds, c, 0);
        Set(_piecePlugs, c, 0);
        Set(_pieceRank, c, 0);
        if (colour != 0) Set(_piecesOf, colour, _piecesOf[colour] + 1);

        int root = c;
        var back = _back[c];
        int inCount = 0;
        for (int b = 0; b < back.Length; b++)
        {
            if ((_inMask[c] & (1 << b)) == 0) continue;
            inCount++;
            int r = Find(back[b]);
            Set(_piecePlugs, r, _piecePlugs[r] - 1);
            root = Join(root, r);
            if (root < 0) return false;
        }

        int taken = BitOperations.PopCount((uint)take);
        if (!_isStart[c] && inCount + taken == 1 && !AddEnd(root)) return false;
        Set(_piecePlugs, root, _piecePlugs[root] + taken);
        var ahead = _forward[c];
        for (int f = 0; f < ahead.Length; f++)
            if ((take & (1 << f)) != 0) Set(_inMask, ahead[f], _inMask[ahead[f]] | (1 << _backSlot[c][f]));

        if (_pieceStart[root] == 0 && _pieceEnds[root] >= 2) return false;
        if (_piecePlugs[root] == 0)
        {
            // A finished path: it must hold its start and everything its colour has to fill.
            int k = _pieceColour[root];
            if (_pieceStart[root] == 0 || _piecesOf[k] != 1 || _lastRequired[k - 1] > t) return false;
            Set(_finished, k, 1);
            if (_endsOf[k] == 0) SetFree(FreeColours - 1);
        }
        return UnknownWithEnd <= FreeColours;
    }

    /// <summary>Joins two pieces into one and returns its root, or -1 when they may not join.</summary>
    private int Join(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        if (ra == rb) return -1;
        int ca = _pieceColour[ra], cb = _pieceColour[rb];
        if (ca != 0 && cb != 0 && ca != cb) return -1;
        if (_pieceStart[ra] != 0 && _pieceStart[rb] != 0) return -1;
        int colour = ca != 0 ? ca : cb;
        if (ca != 0 && cb != 0) Set(_piecesOf, colour, _piecesOf[colour] - 1);
        else if (colour != 0)
        {
            // An uncoloured piece takes the colour, and its end becomes that colour's end.
            int plainEnds = ca == 0 ? _pieceEnds[ra] : _pieceEnds[rb];
            if (plainEnds > 0)
            {
                SetUnknown(UnknownWithEnd - 1);
                if (!AddColourEnds(colour, plainEnds)) return -1;
            }
        }
        else if (_pieceEnds[ra] > 0 && _pieceEnds[rb] > 0) return -1;
        int ends = _pieceEnds[ra] + _pieceEnds[rb];
        if (_pieceRank[ra] < _pieceRank[rb]) (ra, rb) = (rb, ra);
        Set(_parent, rb, ra);
        if (_pieceRank[ra] == _pieceRank[rb]) Set(_pieceRank, ra, _pieceRank[ra] + 1);
        Set(_pieceColour, ra, colour);
        Set(_pieceStart, ra, _pieceStart[ra] | _pieceStart[rb]);
        Set(_pieceEnds, ra, ends);
        Set(_piecePlugs, ra, _piecePlugs[ra] + _piecePlugs[rb]);
        return ra;
    }

    private bool AddEnd(int root)
    {
        Set(_pieceEnds, root, _pieceEnds[root] + 1);
        int k = _pieceColour[root];
        if (k != 0) return AddColourEnds(k, 1);
        if (_pieceEnds[root] == 1) SetUnknown(UnknownWithEnd + 1);
        return true;
    }

    private bool AddColourEnds(int k, int ends)
    {
        if (_endsOf[k] + ends > 1) return false;
        if (_endsOf[k] == 0 && _finished[k] == 0) SetFree(FreeColours - 1);
        Set(_endsOf, k, _endsOf[k] + ends);
        return true;
    }

    private int Find(int c)
    {
        while (_parent[c] != c) c = _parent[c];
        return c;
    }

    private void Set(int[] array, int index, int value)
    {
        if (_undoTop == _undoIndex.Length)
        {
            Array.Resize(ref _undoArray, _undoTop * 2);
            Array.Resize(ref _undoIndex, _undoTop * 2);
            Array.Resize(ref _undoOld, _undoTop * 2);
        }
        _undoArray[_undoTop] = array;
        _undoIndex[_undoTop] = index;
        _undoOld[_undoTop++] = array[index];
        array[index] = value;
    }

    private void SetUnknown(int value) => Set(_counters, 0, value);

    private void SetFree(int value) => Set(_counters, 1, value);

    private void Undo(int mark)
    {
        while (_undoTop > mark)
        {
            _undoTop--;
            _undoArray[_undoTop][_undoIndex[_undoTop]] = _undoOld[_undoTop];
            _undoArray[_undoTop] = null!;
        }
    }

    /// <summary>
    /// What the nodes from <paramref name="t"/> on can see of the sweep: the open links into them,
    /// which pieces they belong to (numbered by first sight), each piece's colour, start and ends,
    /// and the finished colours.
    /// </summary>
    private UInt128 LineKey(int t)
    {
        ulong a = 0x9E3779B97F4A7C15UL, b = 0xC2B2AE3D27D4EB4FUL;
        void Mix(ulong v)
        {
            a = Scramble(a ^ v);
            b = Scramble(b + v + 0x632BE59BD9B4E019UL);
        }
        Mix((ulong)t);
        if (++_stamp == int.MaxValue) { Array.Clear(_canonicalStamp); _stamp = 1; }
        int next = 0;
        int last = Math.Min(_count - 1, t + _window);
        for (int r = t; r <= last; r++)
        {
            int cell = _order[r];
            int mask = _inMask[cell];
            if (mask == 0) continue;
            Mix((ulong)(r - t) << 8 | (uint)mask);
            var back = _back[cell];
            for (int s = 0; s < back.Length; s++)
            {
                if ((mask & (1 << s)) == 0) continue;
                int root = Find(back[s]);
                if (_canonicalStamp[root] != _stamp)
                {
                    _canonicalStamp[root] = _stamp;
                    _canonical[root] = next++;
                    Mix(0xABCDUL << 32 | (ulong)(uint)_pieceColour[root] << 4 | (ulong)(uint)_pieceStart[root] << 2 | (uint)_pieceEnds[root]);
                }
                Mix((ulong)(uint)_canonical[root] | 0x1000_0000UL);
            }
        }
        for (int k = 1; k <= _k; k++)
            if (_finished[k] != 0) Mix(0x7777_0000_0000UL | (uint)k);
        return new UInt128(a, b);
    }

    /// <summary>A bijective 64-bit scramble (the finaliser of the well-known splitmix generator).</summary>
    private static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private MapHint Hint()
    {
        int n = _size.x * _size.y;
        var links = new List<int>[n];
        for (int i = 0; i < n; i++) links[i] = new List<int>(2);
        for (int i = 0; i < n; i++)
            for (int s = 0; s < _back[i].Length; s++)
                if ((_inMask[i] & (1 << s)) != 0) { links[i].Add(_back[i][s]); links[_back[i][s]].Add(i); }
        var hint = new MapHint();
        for (int p = 0; p < _k; p++)
        {
            var dots = new List<Int2>();
            int at = _startCell[p], from = -1;
            while (true)
            {
                dots.Add(new Int2(at / _size.y, at % _size.y));
                int next = -1;
                foreach (int nb in links[at]) if (nb != from) { next = nb; break; }
                if (next < 0) break;
                from = at;
                at = next;
            }
            hint.hintColors.Add(new HintColor { colorIndex = _colourOf[p], dots = dots });
        }
        return hint;
    }
}
