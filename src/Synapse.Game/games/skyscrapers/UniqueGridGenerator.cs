namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// Every ordering of 1 … n, in the order the recursive form of Heap's algorithm produces them
/// (for n = 3: 123, 213, 312, 132, 231, 321). That order decides the order of the candidate rows
/// and so the order in which squares are found; it must not change.
/// </summary>
public sealed class UniqueGridGenerator
{
    public readonly List<List<int>> m_permutations = new();
    public readonly int m_size;

    public UniqueGridGenerator(int size)
    {
        m_size = size;
    }

    /// <summary>The list 1, 2, …, n.</summary>
    public List<int> GenerateListN()
    {
        var list = new List<int>(m_size);
        for (var i = 1; i <= m_size; i++) list.Add(i);
        return list;
    }

    /// <summary>Appends every ordering of the first <paramref name="size"/> entries of <paramref name="a"/>.</summary>
    /// <param name="n">Not used; kept so the call reads as it always has.</param>
    public void HeapPermutation(List<int> a, int size, int n)
    {
        if (size == 1)
        {
            m_permutations.Add(new List<int>(a));
            return;
        }
        for (var i = 0; i < size; i++)
        {
            HeapPermutation(a, size - 1, n);
            var swapWith = size % 2 == 1 ? 0 : i;
            (a[swapWith], a[size - 1]) = (a[size - 1], a[swapWith]);
        }
    }
}
