using System.Runtime.InteropServices;

namespace Arena.Engine;

/// <summary>Something a scene keeps in lists in the order it joined them: an entity or a component.</summary>
internal interface ISceneMember
{
    /// <summary>Grows with every member that joins; a list the scene appends to is ordered by it.</summary>
    long JoinOrder { get; }

    bool Gone { get; }
}

/// <summary>
/// Takes the destroyed members out of a scene list, keeping the rest in order. The walk starts at
/// the first member that can be gone, found by halving: a frame mostly destroys what joined lately
/// (shots, sparks, copies made over), so the crowd that joined long before is not walked each time.
/// </summary>
internal static class GoneMembers
{
    public static void Remove<T>(List<T> list, long firstGone) where T : class, ISceneMember
    {
        var items = CollectionsMarshal.AsSpan(list);
        int kept = FirstAtOrAfter(items, firstGone);
        for (int i = kept; i < items.Length; i++)
        {
            if (!items[i].Gone)
            {
                items[kept++] = items[i];
            }
        }
        list.RemoveRange(kept, items.Length - kept);
    }

    private static int FirstAtOrAfter<T>(ReadOnlySpan<T> items, long order) where T : class, ISceneMember
    {
        int low = 0, high = items.Length;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (items[mid].JoinOrder < order)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }
}
