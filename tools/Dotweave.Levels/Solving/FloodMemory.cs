namespace Dotweave.Levels.Solving;

/// <summary>
/// What each colour's last flood (<see cref="DeductionSearch"/>) found, and which nodes' state it
/// read on the way, so that a flood nothing has touched since is not run again: it would find the
/// same. On boards of few long paths every colour floods most of the board and the floods are
/// most of the search's time, while a step changes a few nodes, which many floods never looked at.
///
/// A flood reads, at each place it stands on, the place's links and how many are still open; at
/// each node it may step onto, whether it is filled, which colours it admits and where its stretch
/// ends; and whether its colour's far end is known. A node it steps onto is the other end of the
/// stretch of a place it stood on (the place is where entering the stretch puts the path), and it
/// reached both, so what it read is what it stood on or reached. The search's trail says what
/// changed since: a changed link or open count touches the floods that stood at either end, a
/// changed node the floods that stood on it or reached it. Nodes a flood could not step onto
/// (filled, joined to a start, or shut to its colour) stay so further down the search, so they
/// need no watching. Undoing the search past the point a flood was made forgets it, since what
/// it read may have been different then.
///
/// The sums over all colours that the search's deductions read (whether any colour reaches a node,
/// which one when one alone does, whether one of those has no far end yet) are taken from the
/// floods, made or remembered, as bit sets.
/// </summary>
internal sealed class FloodMemory
{
    private readonly int _colours, _words;
    private readonly int[] _madeAt;            // per colour: trail position the flood was made at, -1 for none
    private readonly ulong[] _reach, _stood; // per colour, a bit per node: the flood reached it / stood on it
    private readonly bool[] _unended;
    private readonly int[] _ends, _graph;
    private readonly bool[] _dominated;
    private readonly ulong[] _touched, _touchedLinks; // a bit per node
    private readonly ulong[] _touchedColours;
    private readonly ulong[] _any, _single, _unendedAny; // the sums, a bit per node
    private readonly int[] _onlyColour;
    private bool _touchedSome;
    private int _latest = -1;

    /// <summary>Changes on the trail before this position have been looked at.</summary>
    public int CheckedTo { get; private set; }

    public FloodMemory(int colours, int vertices)
    {
        _colours = colours;
        _words = (vertices + 63) / 64;
        _madeAt = new int[colours + 1];
        Array.Fill(_madeAt, -1);
        _reach = new ulong[(colours + 1) * _words];
        _stood = new ulong[(colours + 1) * _words];
        _unended = new bool[colours + 1];
        _ends = new int[colours + 1];
        _graph = new int[colours + 1];
        _dominated = new bool[colours + 1];
        _touched = new ulong[_words];
        _touchedLinks = new ulong[_words];
        _touchedColours = new ulong[(colours + 64) / 64];
        _any = new ulong[_words];
        _single = new ulong[_words];
        _unendedAny = new ulong[_words];
        _onlyColour = new int[vertices];
    }

    /// <summary>Whether colour c's last flood still holds.</summary>
    public bool Holds(int c) => _madeAt[c] >= 0;

    /// <summary>Own stretch ends the flood met.</summary>
    public int Ends(int c) => _ends[c];

    /// <summary>The flood's graph mark, and whether its graph had places to pass looked for.</summary>
    public int Graph(int c) => _graph[c];

    public bool Dominated(int c) => _dominated[c];

    /// <summary>Whether colour c's flood reached node v.</summary>
    public bool Reaches(int c, int v) => (_reach[c * _words + (v >> 6)] & (1UL << v)) != 0;

    /// <summary>Drops colour c's flood.</summary>
    public void Forget(int c)
    {
        _madeAt[c] = -1;
        int at = c * _words;
        Array.Clear(_reach, at, _words);
        Array.Clear(_stood, at, _words);
    }

    /// <summary>Starts a new flood of colour c at trail position <paramref name="trailAt"/>, forgetting the last.</summary>
    public void Begin(int c, int trailAt, bool unended)
    {
        Forget(c);
        _madeAt[c] = trailAt;
        if (trailAt > _latest) _latest = trailAt;
        _unended[c] = unended;
    }

    /// <summary>The flood stood on node v: its state and its links matter.</summary>
    public void Stood(int c, int v) => _stood[c * _words + (v >> 6)] |= 1UL << v;

    /// <summary>The flood stood on every node of <paramref name="bits"/> (words from <paramref name="firstWord"/> on) and so reached it.</summary>
    public void StoodOnAll(int c, ReadOnlySpan<ulong> bits, int firstWord)
    {
        int at = c * _words + firstWord;
        for (int k = 0; k < bits.Length; k++)
        {
            _reach[at + k] |= bits[k];
            _stood[at + k] |= bits[k];
        }
    }

    /// <summary>The flood reached node v.</summary>
    public void Reach(int c, int v) => _reach[c * _words + (v >> 6)] |= 1UL << v;

    public void End(int c, int ends, int graph, bool dominated)
    {
        _ends[c] = ends;
        _graph[c] = graph;
        _dominated[c] = dominated;
    }

    /// <summary>Node v's state changed: the floods that read it no longer hold.</summary>
    public void Touch(int v)
    {
        _touched[v >> 6] |= 1UL << v;
        _touchedSome = true;
    }

    /// <summary>Node v's links changed: the floods that stood on it no longer hold.</summary>
    public void TouchLinks(int v)
    {
        _touchedLinks[v >> 6] |= 1UL << v;
        _touchedSome = true;
    }

    /// <summary>Colour c's far end changed.</summary>
    public void TouchColour(int c)
    {
        _touchedColours[c >> 6] |= 1UL << c;
        _touchedSome = true;
    }

    /// <summary>Forgets every flood touched since the last call; the trail up to <paramref name="trailAt"/> has been looked at.</summary>
    public void ForgetTouched(int trailAt)
    {
        CheckedTo = trailAt;
        if (!_touchedSome) return;
        _touchedSome = false;
        for (int c = 1; c <= _colours; c++)
        {
            if (_madeAt[c] < 0) continue;
            bool touched = (_touchedColours[c >> 6] & (1UL << c)) != 0;
            int at = c * _words;
            for (int k = 0; k < _words && !touched; k++)
                touched = (((_reach[at + k] | _stood[at + k]) & _touched[k]) | (_stood[at + k] & _touchedLinks[k])) != 0;
            if (touched) Forget(c);
        }
        Array.Clear(_touched);
        Array.Clear(_touchedLinks);
        Array.Clear(_touchedColours);
    }

    /// <summary>The search undid its trail back to <paramref name="mark"/>.</summary>
    public void UndoTo(int mark)
    {
        if (mark < CheckedTo) CheckedTo = mark;
        if (mark >= _latest) return;
        int latest = -1;
        for (int c = 1; c <= _colours; c++)
        {
            if (_madeAt[c] > mark) Forget(c);
            else if (_madeAt[c] > latest) latest = _madeAt[c];
        }
        _latest = latest;
    }

    /// <summary>
    /// Sums the floods over all colours, for <see cref="ReachedByNone"/>, <see cref="OnlyColour"/> and
    /// <see cref="ReachedByNoUnended"/>: every colour's flood must be made or still hold.
    /// </summary>
    public void Sum()
    {
        for (int k = 0; k < _words; k++)
        {
            ulong ones = 0, twos = 0, unended = 0;
            for (int c = 1, at = _words + k; c <= _colours; c++, at += _words)
            {
                ulong b = _reach[at];
                twos |= ones & b;
                ones |= b;
                if (_unended[c]) unended |= b;
            }
            _any[k] = ones;
            _single[k] = ones & ~twos;
            _unendedAny[k] = unended;
        }
        for (int c = 1; c <= _colours; c++)
            for (int k = 0; k < _words; k++)
            {
                ulong b = _reach[c * _words + k] & _single[k];
                while (b != 0)
                {
                    _onlyColour[k * 64 + System.Numerics.BitOperations.TrailingZeroCount(b)] = c;
                    b &= b - 1;
                }
            }
    }

    public bool ReachedByNone(int v) => (_any[v >> 6] & (1UL << v)) == 0;

    /// <summary>The colour that alone reaches v; 0 when none or several do.</summary>
    public int OnlyColour(int v) => (_single[v >> 6] & (1UL << v)) != 0 ? _onlyColour[v] : 0;

    /// <summary>Whether every colour that reaches v has its far end already.</summary>
    public bool ReachedByNoUnended(int v) => (_unendedAny[v >> 6] & (1UL << v)) == 0;
}
