public static partial class ListUtils
{
    /// <summary>
    /// Removes elements in place while walking a list backwards: <c>using var scope = new FastRemoveScope&lt;T&gt;(list);
    /// while (scope.GetNext(out var item)) { if (...) scope.RemoveCurrent(); }</c>. The removed slots are cut
    /// in one step on dispose; order is not kept. Nothing else may change the list meanwhile.
    /// </summary>
    public struct FastRemoveScope<T> : IDisposable
    {
        private readonly List<T> m_list;
        private int m_index;
        private int m_finalCount;

        public FastRemoveScope(List<T> list)
        {
            m_list = list;
            m_index = list.Count;
            m_finalCount = list.Count;
        }

        public bool GetNext(out T item)
        {
            int previous = m_index--;
            if (previous <= 0)
            {
                item = default!;
                return false;
            }
            item = m_list[m_index];
            return true;
        }

        /// <summary>Replaces the element last returned by the last element that stays.</summary>
        public void RemoveCurrent()
        {
            m_finalCount--;
            m_list[m_index] = m_list[m_finalCount];
        }

        public void Dispose()
        {
            if (m_list != null && m_finalCount < m_list.Count)
            {
                m_list.RemoveRange(m_finalCount, m_list.Count - m_finalCount);
            }
        }
    }
}
