/*
 * Collects the vertices and per-sub-mesh triangle indices of a UI mesh and writes them into a Mesh
 * in one go. Clear or SetSubmeshCount must create the index lists before triangles are added,
 * because AddTriangle drops a triangle whose sub-mesh has no list. After that, vertices can be
 * read back and replaced by position until FillMesh uploads the result. The index lists are
 * borrowed from ListPool and returned when the count shrinks or drops to zero. Since the shared
 * instance holds one mesh at a time, a caller must finish with it before another starts to fill
 * it.
 */
using System.Numerics;
using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>Something that rewrites a text's inline image mesh before it is drawn (the text effects).</summary>
public interface ISubMeshModifier
{
    void ModifySubMesh(SubmeshVertexHelper verts);
}

/// <summary>
/// Builds a mesh with one triangle list per sub-mesh. One shared instance serves every text, refilled by
/// each populate step; its lists keep their storage.
/// </summary>
public sealed class SubmeshVertexHelper : IDisposable
{
    /// <summary>
    /// The limit itself is excluded: 64999 vertices are written, 65000 are refused.
    /// </summary>
    public const int MaxVertices = 65000;

    public static readonly SubmeshVertexHelper SharedInstance = new();

    private static readonly Vector4 s_defaultTangent = new(1, 0, 0, -1);
    private static readonly Vector3 s_defaultNormal = new(0, 0, -1);

    private readonly List<UIVertex> m_vertices = new();
    private readonly List<List<int>> m_subIndices = new();
    /// <summary>
    /// Grows but does not shrink, so entries beyond the current vertex count may be left over from
    /// an earlier, larger mesh.
    /// </summary>
    private UIVertex[] m_scratch = new UIVertex[64];

    public int currentVertCount => m_vertices.Count;

    public int SubmeshCount => m_subIndices.Count;

    /// <summary>
    /// Zero hands the index lists back to the pool; another count keeps as many of them as it
    /// needs, emptied for reuse.
    /// </summary>
    public void Clear(int submeshCount)
    {
        m_vertices.Clear();
        if (submeshCount != 0)
        {
            SetSubmeshCount(submeshCount);
            return;
        }
        foreach (List<int> list in m_subIndices)
        {
            ListPool<int>.Release(list);
        }
        m_subIndices.Clear();
    }

    /// <summary>
    /// Going from 3 to 1 releases the last two lists and empties the first. Vertices stay, so a
    /// call in the middle of a fill loses the triangles only.
    /// </summary>
    public void SetSubmeshCount(int count)
    {
        while (m_subIndices.Count > count)
        {
            ListPool<int>.Release(m_subIndices[^1]);
            m_subIndices.RemoveAt(m_subIndices.Count - 1);
        }
        while (m_subIndices.Count < count)
        {
            m_subIndices.Add(ListPool<int>.Get());
        }
        foreach (List<int> list in m_subIndices)
        {
            list.Clear();
        }
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal, Vector4 tangent) =>
        m_vertices.Add(new UIVertex { Position = position, Color = color, Uv0 = uv0, Uv1 = uv1, Normal = normal, Tangent = tangent });

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, uv0, Vector2.Zero, s_defaultNormal, s_defaultTangent);

    public void AddVert(in UIVertex v) => AddVert(v.Position, v.Color, v.Uv0, v.Uv1, v.Normal, v.Tangent);

    public void AddTriangle(int idx0, int idx1, int idx2, int subMesh)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negative and too large
        // values.
        if ((uint)subMesh >= (uint)m_subIndices.Count)
        {
            return;
        }
        List<int> list = m_subIndices[subMesh];
        list.Add(idx0);
        list.Add(idx1);
        list.Add(idx2);
    }

    /// <summary>
    /// Takes four corners in order around the quad. With 8 vertices present the triangles are 8, 9,
    /// 10 and 10, 11, 8, sharing the diagonal. An unknown sub-mesh still gets the vertices, without
    /// triangles.
    /// </summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> verts, int subMesh)
    {
        int n = m_vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            AddVert(verts[i]);
        }
        AddTriangle(n, n + 1, n + 2, subMesh);
        AddTriangle(n + 2, n + 3, n, subMesh);
    }

    /// <summary>
    /// Hands out a copy: changes to it reach the mesh only through SetUIVertex.
    /// </summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = m_vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => m_vertices[i] = vertex;

    /// <summary>
    /// A view of the list's own storage, to be used before triangles are added or the lists are
    /// cleared.
    /// </summary>
    public ReadOnlySpan<int> GetIndices(int subMesh) => (uint)subMesh < (uint)m_subIndices.Count ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_subIndices[subMesh]) : default;

    /// <summary>
    /// Writes everything into mesh. A mesh can hold fewer than 65000 vertices: beyond that the mesh stays
    /// empty, the error is logged and false is returned, so that one text cannot stop the canvas rebuild.
    /// </summary>
    public bool FillMesh(Mesh mesh)
    {
        mesh.Clear();
        int count = m_vertices.Count;
        if (count >= MaxVertices)
        {
            EngineLog.LogError("Mesh can not have more than 65000 verticies");
            return false;
        }
        if (m_scratch.Length < count)
        {
            // At least doubles: 65 vertices grow 64 slots to 128, while 300 get exactly 300.
            m_scratch = new UIVertex[Math.Max(count, m_scratch.Length * 2)];
        }
        m_vertices.CopyTo(m_scratch);
        mesh.SetVertices(m_scratch.AsSpan(0, count));
        mesh.SubMeshCount = m_subIndices.Count;
        for (int i = 0; i < m_subIndices.Count; i++)
        {
            mesh.SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_subIndices[i]), i);
        }
        return true;
    }

    public void Dispose() => Clear(0);
}
