using Dotweave.Puzzle;
using Google.OrTools.Sat;

namespace Dotweave.CpSat;

/// <summary>
/// The puzzle's rules as a CP-SAT model. Every path is a route out of one shared depot: the depot
/// leads to each start node, the path runs from neighbour to neighbour, and its far end leads back
/// to the depot. CP-SAT's multiple-circuit constraint then visits every node in play exactly once
/// and closes no loop that misses the depot, so every piece of path is tied to a start, and the
/// nodes need no order variable. A crossing is two vertices with the same neighbours, one per pass
/// through it; a teleport pair is two vertices joined by an arc one way or the other, never left
/// out. A colour per vertex follows every used arc.
/// <para>
/// The game's other rules: a path never enters a start node; a node admits its colour entry (0 for
/// any); the paths are laid in the order of their starts and the first to reach a crossing takes
/// its first slot, so the first half takes the earlier colour; a path that goes straight back to
/// the crossing it came from steps back instead, so no node links both halves of one crossing.
/// </para>
/// </summary>
public sealed class RouteModel
{
    private const int Depot = 0;

    /// <summary>How a vertex's colour is held: one integer, or one true-or-false per colour.</summary>
    public enum Colouring { OneNumber, OnePerColour }

    public CpModel Model { get; } = new();

    /// <summary>Every arc, with its literal, tail and head vertex (0 the depot).</summary>
    public List<(int Tail, int Head, BoolVar Used)> Arcs { get; } = [];

    public int Vertices { get; }

    /// <summary>The storage index of each vertex's node (-1 for the depot).</summary>
    private readonly int[] _cellOf;

    private readonly Map _map;
    private readonly List<int> _startVertices = [];

    /// <summary>A board whose nodes cannot all be played at all (a colour entry no start has): no solution.</summary>
    public bool ImpossibleFromStart { get; private set; }

    public RouteModel(Map map, Colouring colouring = Colouring.OneNumber)
    {
        _map = map;
        var size = map.size;
        int cells = size.x * size.y;
        MapDot? DotAt(int i) => i < map.dots.Count ? map.dots[i] : null;
        DotMode KindAt(int i) => DotAt(i)?.dotMode ?? DotMode.Hide;

        var colourOf = new Dictionary<int, int>();
        var colourIndex = new List<int> { 0 };
        for (int i = 0; i < cells; i++)
            if (KindAt(i) == DotMode.Start && colourOf.TryAdd(DotAt(i)!.colorIndexs[0], colourIndex.Count))
                colourIndex.Add(DotAt(i)!.colorIndexs[0]);
        int colours = colourIndex.Count - 1;

        // Vertices: the depot, one per node in play, two per crossing.
        var first = new int[cells];
        var cellOf = new List<int> { -1 };
        var entry = new List<int> { 0 };
        var teleports = new List<int>();
        for (int i = 0; i < cells; i++)
        {
            first[i] = -1;
            var kind = KindAt(i);
            if (kind == DotMode.Hide) continue;
            first[i] = cellOf.Count;
            int halves = kind == DotMode.Multi ? 2 : 1;
            for (int k = 0; k < halves; k++)
            {
                cellOf.Add(i);
                int admits = DotAt(i)!.colorIndexs[kind == DotMode.Multi ? k : 0];
                if (admits != 0 && !colourOf.ContainsKey(admits)) ImpossibleFromStart = true;
                entry.Add(admits == 0 ? 0 : colourOf.GetValueOrDefault(admits));
            }
            if (kind == DotMode.Start) _startVertices.Add(first[i]);
            if (kind == DotMode.Teleport) teleports.Add(first[i]);
        }
        Vertices = cellOf.Count;
        _cellOf = [.. cellOf];
        if (teleports.Count is 1 or > 2 || colours == 0) ImpossibleFromStart = true;
        if (ImpossibleFromStart) return;

        // A colour per vertex, within what the node admits.
        var colour = new IntVar[Vertices];
        var colourIs = new ILiteral[Vertices][];
        for (int v = 1; v < Vertices; v++)
        {
            int fixedTo = KindAt(_cellOf[v]) == DotMode.Start ? colourOf[DotAt(_cellOf[v])!.colorIndexs[0]] : entry[v];
            colour[v] = fixedTo != 0 ? Model.NewConstant(fixedTo) : Model.NewIntVar(1, colours, "");
            if (colouring != Colouring.OnePerColour) continue;
            colourIs[v] = new ILiteral[colours + 1];
            for (int c = 1; c <= colours; c++)
                colourIs[v][c] = fixedTo != 0 && fixedTo != c ? Model.FalseLiteral() : Model.NewBoolVar("");
            Model.AddExactlyOne(colourIs[v].Skip(1));
            // The integer stays as the sum, so the crossing order below reads the same either way.
            Model.Add(colour[v] == LinearExpr.WeightedSum(colourIs[v].Skip(1), Enumerable.Range(1, colours).Select(c => (long)c)));
        }
        if (teleports.Count == 2)
        {
            // The board fills the exit with the colour that entered.
            int a = teleports[0], b = teleports[1];
            if (entry[a] != 0 && entry[b] != 0 && entry[a] != entry[b]) { ImpossibleFromStart = true; return; }
        }

        var arcsOf = new List<BoolVar>[Vertices]; // arcs touching each vertex, either way
        for (int v = 0; v < Vertices; v++) arcsOf[v] = [];
        BoolVar Arc(int tail, int head)
        {
            var used = Model.NewBoolVar("");
            Arcs.Add((tail, head, used));
            arcsOf[tail].Add(used);
            arcsOf[head].Add(used);
            if (tail == Depot || head == Depot) return used;
            if (colouring == Colouring.OnePerColour)
                for (int c = 1; c < colourIs[tail].Length; c++)
                {
                    Model.AddImplication(colourIs[tail][c], colourIs[head][c]).OnlyEnforceIf(used);
                    Model.AddImplication(colourIs[head][c], colourIs[tail][c]).OnlyEnforceIf(used);
                }
            else Model.Add(colour[tail] == colour[head]).OnlyEnforceIf(used);
            return used;
        }

        // Every path leaves the depot for its start and ends anywhere but on a start, or on its
        // start alone when nothing else is left for it.
        foreach (int s in _startVertices) Arc(Depot, s);
        for (int v = 1; v < Vertices; v++) Arc(v, Depot);

        bool teleportPair = teleports.Count == 2;
        var neighbours = MapNeighbours.IndexTable(map.levelMode, size);
        // Per vertex and neighbouring crossing, the arcs between them, to its first half and to its second.
        var linksOf = new Dictionary<(int Vertex, int Cell), List<BoolVar>[]>();
        List<BoolVar> Links(int vertex, int cell, int half)
        {
            if (!linksOf.TryGetValue((vertex, cell), out var halves)) linksOf[(vertex, cell)] = halves = [[], []];
            return halves[half];
        }
        for (int i = 0; i < cells; i++)
        {
            if (first[i] < 0) continue;
            foreach (int j in neighbours[i])
            {
                if (first[j] < 0 || KindAt(j) == DotMode.Start) continue;
                // Stepping onto a teleport carries the path on to its partner: the pair's own arcs below.
                if (teleportPair && KindAt(i) == DotMode.Teleport && KindAt(j) == DotMode.Teleport) continue;
                int hi = KindAt(i) == DotMode.Multi ? 2 : 1, hj = KindAt(j) == DotMode.Multi ? 2 : 1;
                for (int a = 0; a < hi; a++)
                    for (int b = 0; b < hj; b++)
                    {
                        var used = Arc(first[i] + a, first[j] + b);
                        if (hj == 2) Links(first[i] + a, j, b).Add(used);
                        if (hi == 2) Links(first[j] + b, i, a).Add(used);
                    }
            }
        }
        // In from one half and straight out to the other is a step back, which a drag undoes.
        foreach (var halves in linksOf.Values)
            foreach (var x in halves[0])
                foreach (var y in halves[1])
                    Model.AddBoolOr([x.Not(), y.Not()]);
        if (teleportPair)
        {
            var there = Arc(teleports[0], teleports[1]);
            var back = Arc(teleports[1], teleports[0]);
            Model.AddExactlyOne([there, back]);
        }

        // Never both ways along one link: the routes rule it out as a loop, but said outright the
        // search learns it at once.
        {
            var byEnds = new Dictionary<(int, int), BoolVar>();
            foreach (var (tail, head, used) in Arcs) if (tail != Depot && head != Depot) byEnds[(tail, head)] = used;
            foreach (var ((tail, head), used) in byEnds)
                if (tail < head && byEnds.TryGetValue((head, tail), out var back)) Model.AddAtMostOne([used, back]);
        }

        // The first half of a crossing takes the earlier colour (its first path in start order).
        for (int i = 0; i < cells; i++)
            if (KindAt(i) == DotMode.Multi) Model.Add(colour[first[i]] <= colour[first[i] + 1]);

        var routes = Model.AddMultipleCircuit();
        foreach (var (tail, head, used) in Arcs) routes.AddArc(tail, head, used);
    }

    /// <summary>The used arcs of a found solution.</summary>
    public List<BoolVar> UsedArcs(CpSolver solver) => Arcs.Where(a => solver.BooleanValue(a.Used)).Select(a => a.Used).ToList();

    /// <summary>Forbids exactly this set of used arcs (every path laid as it is now).</summary>
    public void Forbid(IEnumerable<BoolVar> usedArcs) => Model.AddBoolOr(usedArcs.Select(a => a.Not()));

    /// <summary>The paths of a found solution, in board order of their starts, as the level records them.</summary>
    public MapHint ReadSolution(CpSolver solver) => ReadSolution(solver.BooleanValue);

    public MapHint ReadSolution(Func<ILiteral, bool> isUsed)
    {
        var next = new int[Vertices];
        Array.Fill(next, -1);
        foreach (var (tail, head, used) in Arcs)
            if (isUsed(used)) next[tail] = head;
        var hint = new MapHint();
        var size = _map.size;
        foreach (int s in _startVertices)
        {
            var path = new HintColor { colorIndex = _map.dots[_cellOf[s]].colorIndexs[0] };
            for (int v = s, guard = 0; v != Depot && v >= 0 && guard <= Vertices; v = next[v], guard++)
                path.dots.Add(new Int2(_cellOf[v] / size.y, _cellOf[v] % size.y));
            hint.hintColors.Add(path);
        }
        return hint;
    }
}
