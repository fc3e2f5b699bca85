namespace Dotweave.Puzzle;

/// <summary>A node in play without anything to show: what the validator and the rule tests play on.</summary>
public sealed class BoardNode : IBoardNode<BoardNode>
{
    public BoardNode(Int2 id, MapDot? dot)
    {
        Id = id;
        Dot = dot ?? new MapDot();
        NodeRules.SetUp(this);
    }

    public Int2 Id { get; }
    public MapDot Dot { get; }
    private int _slot0, _slot1;
    public bool Filled { get; set; }
    public BoardNode? Partner { get; private set; }
    public bool IsExit { get; set; }

    public int Slot(int k) => k == 0 ? _slot0 : _slot1;

    public void SetSlot(int k, int colorIndex)
    {
        if (k == 0) _slot0 = colorIndex;
        else _slot1 = colorIndex;
    }

    public void ConnectTo(int colorIndex) => NodeRules.Enter(this, colorIndex);

    public void DisconnectTo(int colorIndex) => NodeRules.Leave(this, colorIndex);

    /// <summary>Every node of <paramref name="map"/> in storage order (column by column), teleports paired as the game pairs them.</summary>
    public static BoardNode[] Build(Map map)
    {
        var size = map.size;
        var nodes = new BoardNode[Math.Max(0, size.x) * Math.Max(0, size.y)];
        var teleports = new List<BoardNode>(2);
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i] = new BoardNode(new Int2(i / size.y, i % size.y), map.dots != null && i < map.dots.Count ? map.dots[i] : null);
            if (node.Dot.dotMode == DotMode.Teleport) teleports.Add(node);
        }
        // The first other teleport of the board is the first other one among its teleports.
        foreach (var node in teleports) node.Partner = BoardRules.TeleportPartner(teleports, node);
        return nodes;
    }
}
