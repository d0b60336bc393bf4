using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Collects a graphic's vertices and triangles while it builds its mesh, then fills a <see cref="Mesh"/>.
/// Graphics share one helper on the main thread; <see cref="Clear"/> keeps the capacity.
/// </summary>
public sealed class VertexHelper : IDisposable
{
    private UIVertex[] m_vertices = new UIVertex[64];
    private int m_vertexCount;
    private int[] m_indices = new int[96];
    private int m_indexCount;

    public int CurrentVertCount => m_vertexCount;

    public int CurrentIndexCount => m_indexCount;

    public ReadOnlySpan<UIVertex> Vertices => m_vertices.AsSpan(0, m_vertexCount);

    public ReadOnlySpan<int> Indices => m_indices.AsSpan(0, m_indexCount);

    public void Clear()
    {
        m_vertexCount = 0;
        m_indexCount = 0;
    }

    public void AddVert(in UIVertex vertex)
    {
        if (m_vertexCount == m_vertices.Length)
        {
            Array.Resize(ref m_vertices, m_vertices.Length * 2);
        }
        m_vertices[m_vertexCount++] = vertex;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal, Vector4 tangent)
    {
        var v = new UIVertex(position, color, uv0)
        {
            Uv1 = uv1,
            Normal = normal,
            Tangent = tangent,
        };
        AddVert(v);
    }

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (m_indexCount + 3 > m_indices.Length)
        {
            Array.Resize(ref m_indices, m_indices.Length * 2);
        }
        m_indices[m_indexCount++] = idx0;
        m_indices[m_indexCount++] = idx1;
        m_indices[m_indexCount++] = idx2;
    }

    /// <summary>Four vertices (in order around the quad) and the triangles (0, 1, 2), (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = m_vertexCount;
        for (int i = 0; i < 4; i++)
        {
            AddVert(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Appends vertices and their triangles (indices relative to the appended vertices).</summary>
    public void AddUIVertexStream(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices)
    {
        int start = m_vertexCount;
        for (int i = 0; i < vertices.Count; i++)
        {
            AddVert(vertices[i]);
        }
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
        }
    }

    /// <summary>Appends a list of triangles given as three vertices each.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> vertices)
    {
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            int start = m_vertexCount;
            AddVert(vertices[i]);
            AddVert(vertices[i + 1]);
            AddVert(vertices[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }

    /// <summary>The triangles as a flat list of three vertices each (what mesh effects rewrite).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < m_indexCount; i++)
        {
            stream.Add(m_vertices[m_indices[i]]);
        }
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = m_vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => m_vertices[index] = vertex;

    public void FillMesh(Mesh mesh)
    {
        mesh.SetVertices(Vertices);
        mesh.SubMeshCount = 1;
        mesh.SetIndices(Indices, 0);
    }

    public void Dispose() => Clear();
}
