using System.Buffers;

namespace Dotweave.Engine;

/// <summary>
/// Copies of lists that callbacks may change while the engine walks them (an Update that destroys,
/// an OnEnable that adds). The copies come from a pool, so walking them allocates nothing.
/// </summary>
internal static class PooledSnapshot
{
    public static T[] Rent<T>(List<T> from, out int count)
    {
        count = from.Count;
        var a = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        from.CopyTo(0, a, 0, count);
        return a;
    }

    public static void Return<T>(T[] a, int count)
    {
        // Cleared so the pool does not keep destroyed objects alive.
        Array.Clear(a, 0, count);
        ArrayPool<T>.Shared.Return(a);
    }
}
