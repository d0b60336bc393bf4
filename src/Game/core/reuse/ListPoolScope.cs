namespace Corvel.Core;

/// <summary>
/// Borrows a pooled list on first use of <see cref="List"/> and returns it on dispose.
/// Use as <c>using var scope = new ListPoolScope&lt;int&gt;();</c>.
/// </summary>
public struct ListPoolScope<T> : IDisposable
{
    private List<T>? m_list;

    public List<T> List => m_list ??= ListPool<T>.Get();

    public void Dispose()
    {
        if (m_list != null)
        {
            ListPool<T>.Release(m_list);
            m_list = null;
        }
    }
}
