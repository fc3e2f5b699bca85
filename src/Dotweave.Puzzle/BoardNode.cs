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
    public List<int> Slots { get; } = new() { 0, 0 };
    public bool Filled { get; set; }
    public BoardNode? Partner { get; private set; }
    public bool IsExit { get; set; }

    public void ConnectTo(int colorIndex) => NodeRules.Enter(this, colorIndex);

    public void DisconnectTo(int colorIndex) => NodeRules.Leave(this, colorIndex);

    /// <summary>Every node of <paramref name="map"/> in storage order (column by column), teleports paired as the game pairs them.</summary>
    public static BoardNode[] Build(Map map)
    {
        var size = map.size;
        var nodes = new BoardNode[Math.Max(0, size.x) * Math.Max(0, size.y)];
        for (int i = 0; i < nodes.Length; i++)
        {
            var id = new Int2(i / size.y, i % size.y);
            nodes[i] = new BoardNode(id, map.GetMapDot(id));
        }
        foreach (var node in nodes)
            if (node.Dot.dotMode == DotMode.Teleport) node.Partner = BoardRules.TeleportPartner(nodes, node);
        return nodes;
    }
}
