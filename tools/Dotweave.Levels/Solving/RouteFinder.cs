using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// Lays one route per colour from its start through every node only that colour admits, with no
/// two routes sharing a node, ignoring for now that every node must be filled. Routes are found by
/// negotiation: each colour takes its cheapest way given the others, a node wanted by several
/// grows dearer for everyone, and the rounds repeat until nobody shares. On large boards this
/// settles who goes round whom, the part of a board a node-by-node search is worst at.
/// </summary>
public sealed class RouteFinder
{
    private readonly int _n;
    private readonly int _k;
    private readonly int[][] _nb;
    private readonly int[] _startCell;
    private readonly int[] _fixed;
    private readonly bool[] _open;
    private readonly List<int>[] _required;

    public RouteFinder(BoardNodes nodes)
    {
        _n = nodes.Count;
        _k = nodes.Paths;
        _nb = nodes.Neighbours;
        _startCell = nodes.StartCell;
        _fixed = new int[_n];
        _open = new bool[_n];
        _required = new List<int>[_k];
        for (int p = 0; p < _k; p++) _required[p] = new List<int>();
        for (int i = 0; i < _n; i++)
        {
            _open[i] = nodes.Kind[i] == DotMode.Single;
            if (!_open[i] || nodes.Fixed[i] == 0 || nodes.Fixed[i] > _k) continue;
            _fixed[i] = nodes.Fixed[i];
            _required[_fixed[i] - 1].Add(i);
        }
    }

    /// <summary>Whether every colour, alone on the board, could reach all the nodes only it admits; if not, nothing solves the board.</summary>
    public bool EveryColourCanReach()
    {
        var reached = new bool[_n];
        var queue = new Queue<int>();
        for (int p = 0; p < _k; p++)
        {
            Array.Clear(reached);
            queue.Enqueue(_startCell[p]);
            reached[_startCell[p]] = true;
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                foreach (int nb in _nb[c])
                {
                    if (reached[nb] || !_open[nb] || (_fixed[nb] != 0 && _fixed[nb] != p + 1)) continue;
                    reached[nb] = true;
                    queue.Enqueue(nb);
                }
            }
            foreach (int c in _required[p]) if (!reached[c]) return false;
        }
        return true;
    }

    /// <summary>
    /// The colour (path number + 1) each node gets from the routes, 0 off every route; null when
    /// the rounds run out with routes still sharing or a colour that cannot reach its nodes.
    /// <paramref name="variant"/> changes the order colours route in and breaks ties differently.
    /// </summary>
    public int[]? Route(int variant, int rounds = 60)
    {
        var rng = new Random(variant);
        var history = new double[_n];
        var users = new int[_n];
        var routes = new List<int>?[_k];
        var order = Enumerable.Range(0, _k).ToArray();
        var jitter = new double[_n];
        for (int i = 0; i < _n; i++) jitter[i] = variant == 0 ? 0 : rng.NextDouble() * 0.3;
        double present = 0.5;
        for (int round = 0; round < rounds; round++)
        {
            if (variant != 0 || round > 0) rng.Shuffle(order);
            foreach (int p in order)
            {
                if (routes[p] != null) foreach (int c in routes[p]!) users[c]--;
                routes[p] = RouteColour(p, history, users, present, jitter);
                if (routes[p] == null) return null;
                foreach (int c in routes[p]!) users[c]++;
            }
            bool shared = false;
            for (int i = 0; i < _n; i++)
                if (users[i] > 1) { shared = true; history[i] += 1; }
            if (!shared)
            {
                var colour = new int[_n];
                for (int p = 0; p < _k; p++) foreach (int c in routes[p]!) colour[c] = p + 1;
                return colour;
            }
            present *= 1.6;
        }
        return null;
    }

    /// <summary>
    /// The routes spread over the whole board: every node takes the colour of the route nearest to
    /// it (in steps through open nodes), a plan of which colour fills which part of the board.
    /// </summary>
    public int[]? Plan(int variant)
    {
        var colour = Route(variant);
        if (colour == null) return null;
        var queue = new Queue<int>();
        for (int i = 0; i < _n; i++) if (colour[i] != 0) queue.Enqueue(i);
        for (int p = 0; p < _k; p++) { colour[_startCell[p]] = p + 1; queue.Enqueue(_startCell[p]); }
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            foreach (int nb in _nb[c])
            {
                if (!_open[nb] || colour[nb] != 0) continue;
                colour[nb] = colour[c];
                queue.Enqueue(nb);
            }
        }
        return colour;
    }

    /// <summary>The cheapest route of path <paramref name="p"/>: from its start to its nearest node still to visit, and on.</summary>
    private List<int>? RouteColour(int p, double[] history, int[] users, double present, double[] jitter)
    {
        var route = new List<int> { _startCell[p] };
        var todo = new List<int>(_required[p]);
        var own = new HashSet<int> { _startCell[p] };
        while (todo.Count > 0)
        {
            var leg = Cheapest(p, route[^1], todo, own, history, users, present, jitter);
            if (leg == null) return null;
            foreach (int c in leg) { route.Add(c); own.Add(c); }
            todo.Remove(leg[^1]);
            todo.RemoveAll(own.Contains);
        }
        return route;
    }

    private List<int>? Cheapest(int p, int from, List<int> targets, HashSet<int> own, double[] history, int[] users, double present, double[] jitter)
    {
        var cost = new double[_n];
        Array.Fill(cost, double.PositiveInfinity);
        var prev = new int[_n];
        var queue = new PriorityQueue<int, double>();
        cost[from] = 0;
        queue.Enqueue(from, 0);
        var goal = new HashSet<int>(targets);
        while (queue.TryDequeue(out int c, out double d))
        {
            if (d > cost[c]) continue;
            if (goal.Contains(c))
            {
                var leg = new List<int>();
                for (int at = c; at != from; at = prev[at]) leg.Add(at);
                leg.Reverse();
                return leg;
            }
            foreach (int nb in _nb[c])
            {
                if (!_open[nb] || own.Contains(nb) || (_fixed[nb] != 0 && _fixed[nb] != p + 1)) continue;
                double step = (1 + history[nb] + jitter[nb]) * (1 + users[nb] * present);
                if (d + step >= cost[nb]) continue;
                cost[nb] = d + step;
                prev[nb] = c;
                queue.Enqueue(nb, d + step);
            }
        }
        return null;
    }
}
