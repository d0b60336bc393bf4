/*
 * Holds geometry in reusable buffers: one vertex array, plus one index array and one used count
 * per sub-mesh. SetVertices replaces the vertices and refreshes the bounds, while SetIndices
 * replaces a single sub-mesh's indices and leaves the vertices alone. Readers get spans cut to the
 * used counts, because the arrays may be longer than their content. Each mutating call raises the
 * version, so a reader can compare it with a remembered value to detect a change.
 */
namespace Engine.UI;

/// <summary>
/// Vertices shared by one or more sub-meshes of triangle indices. Arrays grow and are kept, so
/// refilling a mesh of the same size allocates nothing. <see cref="Version"/> changes on every fill.
/// </summary>
public sealed class Mesh
{
    private UIVertex[] m_vertices = Array.Empty<UIVertex>();
    private int m_vertexCount;
    /// <summary>
    /// Runs parallel to m_indexCounts and never shrinks; entries at or past m_subMeshCount are
    /// spare buffers whose count is 0.
    /// </summary>
    private readonly List<int[]> m_indices = new();
    private readonly List<int> m_indexCounts = new();
    private int m_subMeshCount = 1;

    public Mesh()
    {
        m_indices.Add(Array.Empty<int>());
        m_indexCounts.Add(0);
    }

    public string Name { get; set; } = string.Empty;

    public int Version { get; private set; }

    public int VertexCount => m_vertexCount;

    /// <summary>
    /// A view of the live array, not a copy: a later SetVertices overwrites it or, on growth,
    /// leaves it on the old array.
    /// </summary>
    public ReadOnlySpan<UIVertex> Vertices => m_vertices.AsSpan(0, m_vertexCount);

    public int SubMeshCount
    {
        get => m_subMeshCount;
        set
        {
            int count = Math.Max(1, value);
            while (m_indices.Count < count)
            {
                m_indices.Add(Array.Empty<int>());
                m_indexCounts.Add(0);
            }
            // Zeroing the dropped counts keeps old indices from reappearing: going from 3 to 1 and
            // back to 3 yields two empty sub-meshes.
            for (int i = count; i < m_indices.Count; i++)
            {
                m_indexCounts[i] = 0;
            }
            m_subMeshCount = count;
            Version++;
        }
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison rejects
    /// both ends.
    /// </summary>
    public ReadOnlySpan<int> GetIndices(int subMesh) => (uint)subMesh < (uint)m_subMeshCount ? m_indices[subMesh].AsSpan(0, m_indexCounts[subMesh]) : ReadOnlySpan<int>.Empty;

    public int GetIndexCount(int subMesh) => (uint)subMesh < (uint)m_subMeshCount ? m_indexCounts[subMesh] : 0;

    /// <summary>Smallest rectangle around the vertices' x and y (empty for no vertices).</summary>
    public Rect Bounds { get; private set; }

    public void Clear()
    {
        m_vertexCount = 0;
        for (int i = 0; i < m_indexCounts.Count; i++)
        {
            m_indexCounts[i] = 0;
        }
        m_subMeshCount = 1;
        Bounds = default;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<UIVertex> vertices)
    {
        if (m_vertices.Length < vertices.Length)
        {
            // At least doubles: needing 5 with room for 4 allocates 8, needing 20 allocates 20.
            m_vertices = new UIVertex[Math.Max(vertices.Length, m_vertices.Length * 2)];
        }
        vertices.CopyTo(m_vertices);
        m_vertexCount = vertices.Length;
        RecalculateBounds();
        Version++;
    }

    public void SetIndices(ReadOnlySpan<int> indices, int subMesh)
    {
        if (subMesh >= m_subMeshCount)
        {
            SubMeshCount = subMesh + 1;
        }
        var array = m_indices[subMesh];
        if (array.Length < indices.Length)
        {
            array = new int[Math.Max(indices.Length, array.Length * 2)];
            m_indices[subMesh] = array;
        }
        indices.CopyTo(array);
        m_indexCounts[subMesh] = indices.Length;
        Version++;
    }

    /// <summary>Copies the whole mesh into <paramref name="target"/>.</summary>
    public void CopyTo(Mesh target)
    {
        target.SetVertices(Vertices);
        // Drops sub-meshes the target has beyond this count, which the loop below would not touch.
        target.SubMeshCount = m_subMeshCount;
        for (int i = 0; i < m_subMeshCount; i++)
        {
            target.SetIndices(GetIndices(i), i);
        }
    }

    private void RecalculateBounds()
    {
        if (m_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        // Inverted extremes let the first vertex set all four; x values -2 and 3 then give a width
        // of 5.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < m_vertexCount; i++)
        {
            var p = m_vertices[i].Position;
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        Bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
