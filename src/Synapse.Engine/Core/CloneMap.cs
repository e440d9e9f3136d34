namespace Synapse.Engine;

/// <summary>
/// Maps elements and components of a template to their copies while a template is copied,
/// so a copied component that points into its own template points into the copy instead.
/// References to things outside the template are kept as they are.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> m_map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => m_map[original] = copy;

    public T Map<T>(T value) where T : class? =>
        value is not null && m_map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A new list with every entry mapped; the template's list is never shared with the copy.</summary>
    public List<T> MapList<T>(List<T> list) where T : class? => list.ConvertAll(Map);

    public T[] MapArray<T>(T[] array) where T : class? => Array.ConvertAll(array, Map);
}
