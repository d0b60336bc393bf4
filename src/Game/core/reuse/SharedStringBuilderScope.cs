using System.Text;

namespace Corvel.Core;

/// <summary>
/// Borrows a shared string builder on first use of <see cref="Builder"/> and returns it,
/// emptied, on dispose. Use as <c>using var scope = new SharedStringBuilderScope();</c>.
/// </summary>
public struct SharedStringBuilderScope : IDisposable
{
    private StringBuilder? m_builder;

    public StringBuilder Builder => m_builder ??= StringUtils.Pop();

    public override string ToString() => Builder.ToString();

    public void Dispose()
    {
        if (m_builder != null)
        {
            StringUtils.Push(m_builder);
            m_builder = null;
        }
    }
}
