namespace Dotweave.Levels.Solving;

/// <summary>
/// The nodes whose state changed since something the search keeps from round to round was last
/// brought up to date, as a bit per node, with the trail position up to which the trail's changes
/// are in it. Changes above <see cref="From"/> are still on the trail and are read from it when
/// the keeper next looks; undoing below it takes changes the trail then forgets, so the search
/// marks their nodes as it undoes them (<see cref="DeductionSearch"/>'s Undo).
/// </summary>
internal sealed class ChangedNodes
{
    private readonly ulong[] _bits;

    public ChangedNodes(int vertices)
    {
        _bits = new ulong[(vertices + 63) / 64];
        for (int v = 0; v < vertices; v++) Mark(v);
    }

    /// <summary>The trail's changes before this position are in the set.</summary>
    public int From { get; set; }

    public ulong[] Words => _bits;

    public void Mark(int v) => _bits[v >> 6] |= 1UL << v;

    public bool Has(int v) => (_bits[v >> 6] & (1UL << v)) != 0;

    public void Clear() => Array.Clear(_bits);
}
