namespace Dotweave.Levels.Solving;

/// <summary>
/// What each colour's last flood (<see cref="DeductionSearch"/>) found, and which nodes' state it
/// read on the way, so that a flood nothing has touched since is not run again: it would find the
/// same. On boards of few long paths every colour floods most of the board and the floods are
/// most of the search's time, while a step changes a few nodes, which many floods never looked at.
///
/// A flood reads, at each place it stands on, the place's links and whether any is still open; at
/// each node it may step onto, whether it is filled, which colours it admits and where its stretch
/// ends; and whether its colour's far end is known. A node it steps onto is the other end of the
/// stretch of a place it stood on (the place is where entering the stretch puts the path), and it
/// reached both, so what it read is what it stood on or reached. Nodes a flood could not step onto
/// (filled, joined to a start, or shut to its colour) stay so further down the search, so they
/// need no watching. The search's trail says what changed since: a changed node touches the floods
/// that stood on it or reached it; a decided link the floods that stood on one end and reached the
/// other (one that stood on an end and could step onto the other took that step and reached it,
/// one that could not never can, so to it the link is nothing); and the last open link of a node
/// decided, the floods that stood on it (open counts only fall, so until then one is left).
/// Undoing the search past the point a flood was made forgets it, since what it read may have
/// been different then.
///
/// So a flood holds over a stretch of the trail: from the position it was made at up to the
/// first change that touched it. Undoing the trail to any position inside that stretch puts back
/// a board the flood held on, so a flood forgotten because a change touched it is kept aside
/// with its stretch, and brought back when the search undoes into it: a guess, or a trial of the
/// look-ahead, changes a few nodes, touches most long floods, and is undone again, and the
/// floods of the board before it would otherwise all be made again. What is kept aside is only
/// ever brought back by undoing, which keeps the trail below it as it was; undoing below where
/// it was made drops it. Of one colour's floods kept aside each was forgotten before the next was
/// made, so their stretches follow one another up the trail and only the last can come back
/// first: they are a stack, cut short at the bottom (the floods of guesses high up the search).
///
/// The sums over all colours that the search's deductions read (whether any colour reaches a node,
/// which one when one alone does, whether one of those has no far end yet) are taken from the
/// floods, made or remembered, as bit sets.
/// </summary>
internal sealed class FloodMemory
{
    private readonly int _colours, _words;
    private readonly Found[] _found;         // per colour
    private readonly ulong[] _reach, _stood; // per colour, a bit per node: the flood reached it / stood on it
    private readonly ulong[] _touched, _touchedLastLinks; // a bit per node
    private readonly ulong[] _touchedColours;
    private long[] _touchedLinkEnds = new long[64]; // the two ends of each link decided, a pair a link
    private int _linksTouched;
    private readonly ulong[] _any, _single, _unendedAny; // the sums, a bit per node
    private readonly ulong[] _lookedReach, _lookedUnended; // the floods' reach and the unended sum when last looked at (Looked)
    private bool _touchedSome;
    private int _latest = -1;

    // The floods kept aside, a short stack per colour kept in a ring of slots: where each was
    // made, up to where it held, and what it found.
    private const int KeptPerColour = 16;
    private readonly int[] _keptBottom, _keptCount; // per colour: the ring's oldest slot, how many are kept
    private readonly Found[] _kept;     // per slot
    private readonly int[] _keptHeldTo; // per slot
    private readonly ulong[] _keptReach, _keptStood; // per slot, a bit per node
    private int _keptHeldMost = -1; // no kept flood held beyond this position

    // A flood put by while it is made again, to check the rules above against the floods.
    private Found _putBy;
    private readonly ulong[] _putByReach, _putByStood;

    /// <summary>
    /// What a flood found besides the nodes: the trail position it was made at (-1 for no flood),
    /// whether its colour had no far end then, the own stretch ends it met, its graph mark and
    /// whether its graph had places to pass looked for.
    /// </summary>
    private struct Found
    {
        public int MadeAt, Ends, Graph;
        public bool Unended, Dominated;
    }

    /// <summary>Changes on the trail before this position have been looked at.</summary>
    public int CheckedTo { get; private set; }

    public FloodMemory(int colours, int vertices)
    {
        _colours = colours;
        _words = (vertices + 63) / 64;
        _found = new Found[colours + 1];
        for (int c = 0; c <= colours; c++) _found[c].MadeAt = -1;
        _reach = new ulong[(colours + 1) * _words];
        _stood = new ulong[(colours + 1) * _words];
        _touched = new ulong[_words];
        _touchedLastLinks = new ulong[_words];
        _touchedColours = new ulong[(colours + 64) / 64];
        _any = new ulong[_words];
        _single = new ulong[_words];
        _unendedAny = new ulong[_words];
        _lookedReach = new ulong[(colours + 1) * _words];
        _lookedUnended = new ulong[_words];
        _putByReach = new ulong[_words];
        _putByStood = new ulong[_words];
        _keptBottom = new int[colours + 1];
        _keptCount = new int[colours + 1];
        int slots = (colours + 1) * KeptPerColour;
        _kept = new Found[slots];
        _keptHeldTo = new int[slots];
        _keptReach = new ulong[slots * _words];
        _keptStood = new ulong[slots * _words];
    }

    /// <summary>Whether colour c's last flood still holds.</summary>
    public bool Holds(int c) => _found[c].MadeAt >= 0;

    /// <summary>Own stretch ends the flood met.</summary>
    public int Ends(int c) => _found[c].Ends;

    /// <summary>The flood's graph mark.</summary>
    public int Graph(int c) => _found[c].Graph;

    /// <summary>Whether the flood's graph had places to pass looked for.</summary>
    public bool Dominated(int c) => _found[c].Dominated;

    /// <summary>Whether colour c's flood reached node v.</summary>
    public bool Reaches(int c, int v) => (_reach[c * _words + (v >> 6)] & (1UL << v)) != 0;

    /// <summary>Drops colour c's flood.</summary>
    public void Forget(int c)
    {
        _found[c].MadeAt = -1;
        int at = c * _words;
        Array.Clear(_reach, at, _words);
        Array.Clear(_stood, at, _words);
    }

    /// <summary>Puts colour c's flood by, so that it can be made again and compared (<see cref="SameAsPutBy"/>).</summary>
    public void PutBy(int c)
    {
        _putBy = _found[c];
        Array.Copy(_reach, c * _words, _putByReach, 0, _words);
        Array.Copy(_stood, c * _words, _putByStood, 0, _words);
    }

    /// <summary>Whether colour c's flood, made again, found what the one put by did; the one put by is back either way.</summary>
    public bool SameAsPutBy(int c)
    {
        var made = _found[c];
        bool same = made.Ends == _putBy.Ends && made.Graph == _putBy.Graph && made.Dominated == _putBy.Dominated && made.Unended == _putBy.Unended
            && _reach.AsSpan(c * _words, _words).SequenceEqual(_putByReach) && _stood.AsSpan(c * _words, _words).SequenceEqual(_putByStood);
        _found[c] = _putBy;
        Array.Copy(_putByReach, 0, _reach, c * _words, _words);
        Array.Copy(_putByStood, 0, _stood, c * _words, _words);
        return same;
    }

    /// <summary>Starts a new flood of colour c at trail position <paramref name="trailAt"/>, forgetting the last.</summary>
    public void Begin(int c, int trailAt, bool unended)
    {
        Forget(c);
        _found[c].MadeAt = trailAt;
        if (trailAt > _latest) _latest = trailAt;
        _found[c].Unended = unended;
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
        _found[c].Ends = ends;
        _found[c].Graph = graph;
        _found[c].Dominated = dominated;
    }

    /// <summary>Node v's state changed: the floods that read it no longer hold.</summary>
    public void Touch(int v)
    {
        _touched[v >> 6] |= 1UL << v;
        _touchedSome = true;
    }

    /// <summary>Node v has no open link left: the floods that stood on it no longer hold.</summary>
    public void TouchLastLink(int v)
    {
        _touchedLastLinks[v >> 6] |= 1UL << v;
        _touchedSome = true;
    }

    /// <summary>The link between nodes a and b was decided: the floods that stood on one end and reached the other no longer hold.</summary>
    public void TouchLink(int a, int b)
    {
        if (_linksTouched == _touchedLinkEnds.Length) Array.Resize(ref _touchedLinkEnds, 2 * _touchedLinkEnds.Length);
        _touchedLinkEnds[_linksTouched++] = ((long)a << 32) | (uint)b;
        _touchedSome = true;
    }

    /// <summary>Whether a link decided since the last look was one colour c's flood could take.</summary>
    private bool TouchedByLinks(int c)
    {
        int at = c * _words;
        for (int i = 0; i < _linksTouched; i++)
        {
            int a = (int)(_touchedLinkEnds[i] >> 32), b = (int)(uint)_touchedLinkEnds[i];
            if ((Has(_stood, at, a) && Has(_reach, at, b)) || (Has(_stood, at, b) && Has(_reach, at, a))) return true;
        }
        return false;
    }

    private static bool Has(ulong[] bits, int at, int v) => (bits[at + (v >> 6)] & (1UL << v)) != 0;

    /// <summary>Colour c's far end changed.</summary>
    public void TouchColour(int c)
    {
        _touchedColours[c >> 6] |= 1UL << c;
        _touchedSome = true;
    }

    /// <summary>
    /// Forgets every flood touched since the last call, keeping it aside; the trail up to
    /// <paramref name="trailAt"/> has been looked at, and no change before <paramref name="firstTouch"/>
    /// touched any flood.
    /// </summary>
    public void ForgetTouched(int trailAt, int firstTouch)
    {
        CheckedTo = trailAt;
        if (!_touchedSome) return;
        _touchedSome = false;
        for (int c = 1; c <= _colours; c++)
        {
            if (_found[c].MadeAt < 0) continue;
            bool touched = (_touchedColours[c >> 6] & (1UL << c)) != 0;
            int at = c * _words;
            for (int k = 0; k < _words && !touched; k++)
                touched = (((_reach[at + k] | _stood[at + k]) & _touched[k]) | (_stood[at + k] & _touchedLastLinks[k])) != 0;
            if (!touched && !TouchedByLinks(c)) continue;
            // Changes before the flood was made never touch it: it held where it was made at least.
            KeepAside(c, Math.Max(_found[c].MadeAt, firstTouch));
            Forget(c);
        }
        Array.Clear(_touched);
        Array.Clear(_touchedLastLinks);
        _linksTouched = 0;
        Array.Clear(_touchedColours);
    }

    /// <summary>
    /// The search undid its trail back to <paramref name="mark"/>: floods made after it are
    /// forgotten, and a flood kept aside that held at it is brought back.
    /// </summary>
    public void UndoTo(int mark)
    {
        if (mark < CheckedTo) CheckedTo = mark;
        if (mark >= _latest && mark > _keptHeldMost) return;
        int latest = -1, heldMost = -1;
        for (int c = 1; c <= _colours; c++)
        {
            if (_found[c].MadeAt > mark) Forget(c);
            // A colour's floods kept aside all held before its present one was made.
            if (_found[c].MadeAt < 0 && _keptCount[c] > 0) BringBack(c, mark);
            if (_found[c].MadeAt > latest) latest = _found[c].MadeAt;
            if (_keptCount[c] > 0) heldMost = Math.Max(heldMost, _keptHeldTo[KeptSlot(c, _keptCount[c] - 1)]);
        }
        _latest = latest;
        _keptHeldMost = heldMost;
    }

    private int KeptSlot(int c, int i) => c * KeptPerColour + (_keptBottom[c] + i) % KeptPerColour;

    /// <summary>Keeps colour c's present flood aside; it held from where it was made up to <paramref name="heldTo"/>.</summary>
    private void KeepAside(int c, int heldTo)
    {
        if (_keptCount[c] == KeptPerColour)
        {
            _keptBottom[c] = (_keptBottom[c] + 1) % KeptPerColour;
            _keptCount[c]--;
        }
        int slot = KeptSlot(c, _keptCount[c]++);
        _kept[slot] = _found[c];
        _keptHeldTo[slot] = heldTo;
        Array.Copy(_reach, c * _words, _keptReach, slot * _words, _words);
        Array.Copy(_stood, c * _words, _keptStood, slot * _words, _words);
        if (heldTo > _keptHeldMost) _keptHeldMost = heldTo;
    }

    /// <summary>Drops colour c's kept floods made after <paramref name="mark"/>, and brings back the one that held at it, if any.</summary>
    private void BringBack(int c, int mark)
    {
        while (_keptCount[c] > 0 && _kept[KeptSlot(c, _keptCount[c] - 1)].MadeAt > mark) _keptCount[c]--;
        if (_keptCount[c] == 0) return;
        int slot = KeptSlot(c, _keptCount[c] - 1);
        if (_keptHeldTo[slot] < mark) return;
        _keptCount[c]--;
        _found[c] = _kept[slot];
        Array.Copy(_keptReach, slot * _words, _reach, c * _words, _words);
        Array.Copy(_keptStood, slot * _words, _stood, c * _words, _words);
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
                if (_found[c].Unended) unended |= b;
            }
            _any[k] = ones;
            _single[k] = ones & ~twos;
            _unendedAny[k] = unended;
        }
    }

    /// <summary>
    /// Marks in <paramref name="nodes"/> the nodes where what the sums say may have changed since
    /// <see cref="Looked"/>: a colour's flood reaches them or not where it did not or did then, or
    /// whether an unended colour reaches them changed.
    /// </summary>
    public void MarkChangedSinceLooked(ulong[] nodes)
    {
        for (int k = 0; k < _words; k++)
        {
            ulong changed = _unendedAny[k] ^ _lookedUnended[k];
            for (int at = _words + k; at < _reach.Length; at += _words) changed |= _reach[at] ^ _lookedReach[at];
            nodes[k] |= changed;
        }
    }

    /// <summary>The search has looked at every node with the sums as they are now.</summary>
    public void Looked()
    {
        Array.Copy(_reach, _lookedReach, _reach.Length);
        Array.Copy(_unendedAny, _lookedUnended, _words);
    }

    public bool ReachedByNone(int v) => (_any[v >> 6] & (1UL << v)) == 0;

    /// <summary>The colour that alone reaches v; 0 when none or several do.</summary>
    public int OnlyColour(int v)
    {
        if ((_single[v >> 6] & (1UL << v)) == 0) return 0;
        int c = 1;
        while (!Reaches(c, v)) c++;
        return c;
    }

    /// <summary>Whether every colour that reaches v has its far end already.</summary>
    public bool ReachedByNoUnended(int v) => (_unendedAny[v >> 6] & (1UL << v)) == 0;
}
