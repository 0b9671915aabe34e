namespace Arena.Engine;

/// <summary>
/// Room kept in a scene's lists of components and of destroys for the copies waiting in stock: as
/// a copy goes into stock, each list it joins when it comes out (or goes) is grown to hold what it
/// holds now plus one entry for every stocked copy or component that joins it, so that a fight
/// with all of them out at once grows no list.
/// </summary>
internal sealed class StockRoom
{
    private readonly Dictionary<object, int> _stockedByList = new(ReferenceEqualityComparer.Instance);

    public void Reserve<T>(List<T> list)
    {
        int stocked = _stockedByList.GetValueOrDefault(list) + 1;
        _stockedByList[list] = stocked;
        list.EnsureCapacity(list.Count + stocked);
    }
}
