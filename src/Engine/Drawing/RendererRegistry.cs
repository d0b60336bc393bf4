/*
 * Keeps enabled renderers in one list that SpriteRenderPass sorts in place, so an item's index
 * means nothing between frames.
 */
namespace Engine;

/// <summary>The enabled sprite renderers of a world, kept for the draw pass.</summary>
internal sealed class RendererRegistry
{
    private readonly List<SpriteRenderer> m_renderers = new();
    private long m_next;

    public List<SpriteRenderer> Items => m_renderers;

    public void Add(SpriteRenderer renderer)
    {
        renderer.m_registrationOrder = ++m_next;
        m_renderers.Add(renderer);
    }

    public void Remove(SpriteRenderer renderer)
    {
        int index = m_renderers.IndexOf(renderer);
        if (index >= 0)
        {
            // The last item fills the gap, which avoids shifting the rest; the next sort restores
            // the order.
            m_renderers[index] = m_renderers[^1];
            m_renderers.RemoveAt(m_renderers.Count - 1);
        }
    }
}
