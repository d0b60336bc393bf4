using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// One drawn mesh (a sub-mesh with its material, or a pop material after a subtree), in draw order.
/// Vertices are in screen pixels; the clip rectangle too.
/// </summary>
public readonly record struct CanvasDrawItem(
    CanvasRenderer Renderer,
    Mesh Mesh,
    int SubMesh,
    Material Material,
    Texture Texture,
    bool IsPop,
    bool ClipEnabled,
    Rect ClipRect,
    float Alpha,
    int VertexStart,
    int VertexCount,
    int IndexStart,
    int IndexCount,
    int BatchIndex)
{
    public StencilState Stencil => Material.Stencil;
}

/// <summary>
/// Consecutive items that share material, texture, stencil state and clip, merged into one draw.
/// <see cref="Indices"/> of a batch count from its own <see cref="VertexStart"/> and fit 16 bits.
/// </summary>
public readonly record struct CanvasBatch(
    Material Material,
    Texture Texture,
    bool ClipEnabled,
    Rect ClipRect,
    int VertexStart,
    int VertexCount,
    int IndexStart,
    int IndexCount,
    int ItemCount)
{
    public StencilState Stencil => Material.Stencil;
}

/// <summary>
/// What a drawn canvas hands the back end: its items in draw order (depth first, parent before
/// children, siblings by index, pop materials after the subtree) and the batches made from them,
/// over one vertex array in screen pixels with group alpha applied. It is rebuilt only when something
/// in it changed; <see cref="Version"/> tells the host when to upload again.
/// </summary>
public sealed class CanvasDrawList
{
    /// <summary>The most vertices one draw may use (16-bit indices).</summary>
    public const int MaxBatchVertices = 65535;

    private readonly Canvas m_canvas;
    private readonly List<Entry> m_entries = new();
    private readonly List<CanvasDrawItem> m_items = new();
    private readonly List<CanvasBatch> m_batches = new();
    private UIVertex[] m_vertices = new UIVertex[256];
    private int m_vertexCount;
    private ushort[] m_indices = new ushort[384];
    private int m_indexCount;
    private int m_seenHierarchy = -1;
    private int m_seenPoses = -1;
    private int m_seenGroups = -1;

    // Cutting a mesh above the vertex limit into draws: its vertices set aside, and per vertex the draw
    // (chunk) that copied it last and where.
    private UIVertex[] m_splitSource = Array.Empty<UIVertex>();
    private int m_splitCount;
    private int[] m_remapStamp = Array.Empty<int>();
    private int[] m_remapIndex = Array.Empty<int>();
    private int m_remapChunk;
    private readonly List<int> m_chunkIndices = new();

    internal CanvasDrawList(Canvas canvas)
    {
        m_canvas = canvas;
    }

    public Canvas Canvas => m_canvas;

    public IReadOnlyList<CanvasDrawItem> Items => m_items;

    public IReadOnlyList<CanvasBatch> Batches => m_batches;

    public ReadOnlySpan<UIVertex> Vertices => m_vertices.AsSpan(0, m_vertexCount);

    public ReadOnlySpan<ushort> Indices => m_indices.AsSpan(0, m_indexCount);

    /// <summary>Bumped on every rebuild of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>How many times the whole list was walked and filled (tests and benchmarks).</summary>
    public int BuildCount { get; private set; }

    internal bool OrderDirty { get; set; } = true;

    internal bool GeometryDirty { get; set; } = true;

    /// <summary>The graphics' renderers in draw order (no pop entries), topmost last, as of the last walk.</summary>
    internal int EntryCount => m_entries.Count;

    internal CanvasRenderer EntryRenderer(int index) => m_entries[index].Renderer;

    internal bool EntryIsPop(int index) => m_entries[index].Pop;

    internal bool EntryBlocksRaycasts(int index) => m_entries[index].BlocksRaycasts;

    internal bool EntryInteractable(int index) => m_entries[index].Interactable;

    /// <summary>Brings the list up to date; does nothing when nothing below the canvas changed.</summary>
    internal void Update()
    {
        if (m_seenHierarchy != SceneObject.s_hierarchyChangeCount || m_seenGroups != CanvasGroup.s_changeCount)
        {
            m_seenHierarchy = SceneObject.s_hierarchyChangeCount;
            m_seenGroups = CanvasGroup.s_changeCount;
            OrderDirty = true;
        }
        if (OrderDirty)
        {
            Walk();
            OrderDirty = false;
            GeometryDirty = true;
        }
        // Only a move at, below or above the canvas can change its poses; moves elsewhere leave the stamp alone.
        int poses = PoseStamp();
        Transform.BeginMarkEpoch();
        if (!GeometryDirty && m_seenPoses != poses)
        {
            m_seenPoses = poses;
            for (int i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                if (e.Rect != null && e.Rect.WorldRevision != e.Revision)
                {
                    GeometryDirty = true;
                    break;
                }
            }
        }
        if (GeometryDirty)
        {
            Fill();
            GeometryDirty = false;
            m_seenPoses = poses;
        }
    }

    /// <summary>A sum of the change marks of the canvas's subtree and of its ancestors' subtrees: it moves whenever any of those poses was set.</summary>
    private int PoseStamp()
    {
        int stamp = 0;
        for (var t = m_canvas.SceneObject.Transform; t != null; t = t.Parent)
        {
            stamp += t.SubtreeMarks;
        }
        return stamp;
    }

    private struct Entry
    {
        public CanvasRenderer Renderer;
        public RectTransform? Rect;
        public float Alpha;
        public bool Pop;
        public bool BlocksRaycasts;
        public bool Interactable;
        public int Revision;
    }

    private void Walk()
    {
        m_entries.Clear();
        if (m_canvas.SceneObject.ActiveInHierarchy)
        {
            WalkObject(m_canvas.SceneObject, 1f, true, true, isRoot: true);
        }
    }

    private void WalkObject(SceneObject obj, float alpha, bool blocks, bool interactable, bool isRoot)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }
        CanvasRenderer? renderer = null;
        RectTransform? rect = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Canvas canvas when !isRoot && canvas.Enabled && canvas.OverrideSorting:
                    return; // drawn by its own list
                case CanvasGroup group when group.Enabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    interactable &= group.Interactable;
                    break;
                case CanvasRenderer r:
                    renderer = r;
                    break;
                case RectTransform rt:
                    rect = rt;
                    break;
            }
        }
        int index = -1;
        if (renderer != null && renderer.Enabled)
        {
            index = m_entries.Count;
            renderer.AbsoluteDepth = index;
            renderer.InheritedAlpha = alpha;
            m_entries.Add(new Entry { Renderer = renderer, Rect = rect, Alpha = alpha, BlocksRaycasts = blocks, Interactable = interactable });
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            WalkObject(children[i], alpha, blocks, interactable, isRoot: false);
        }
        if (index >= 0 && renderer!.PopMaterialCount > 0)
        {
            m_entries.Add(new Entry { Renderer = renderer, Rect = rect, Alpha = alpha, Pop = true, BlocksRaycasts = blocks, Interactable = interactable });
        }
    }

    private void Fill()
    {
        BuildCount++;
        Version++;
        m_items.Clear();
        m_batches.Clear();
        m_vertexCount = 0;
        m_indexCount = 0;
        var rootWorld = m_canvas.RectTransform.LocalToWorldMatrix;
        var defaultMaterial = Canvas.GetDefaultCanvasMaterial();
        var white = Texture.White;

        for (int e = 0; e < m_entries.Count; e++)
        {
            var entry = m_entries[e];
            var renderer = entry.Renderer;
            if (entry.Rect != null)
            {
                entry.Revision = entry.Rect.WorldRevision;
                m_entries[e] = entry;
            }
            if (renderer.IsDestroyed)
            {
                continue;
            }
            if (!entry.Pop)
            {
                renderer.IsDirty = false;
            }
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || renderer.Cull)
            {
                continue;
            }
            var tint = renderer.GetColor();
            float alpha = entry.Alpha * tint.A;
            if (alpha <= 0f)
            {
                continue;
            }
            var world = entry.Rect?.LocalToWorldMatrix ?? WorldOf(renderer.SceneObject);
            bool clip = renderer.HasRectClipping;
            Rect clipRect = clip ? ToScreen(renderer.ClippingRect, rootWorld) : default;

            int vertexStart = AppendVertices(mesh, world, tint, alpha);
            if (clip && !Overlaps(vertexStart, mesh.VertexCount, clipRect))
            {
                m_vertexCount = vertexStart; // wholly clipped away
                continue;
            }
            bool split = mesh.VertexCount > MaxBatchVertices;
            if (split)
            {
                // More vertices than one draw can reach: each sub-mesh is cut into draws of its own below.
                TakeForSplit(vertexStart, mesh.VertexCount);
            }
            if (entry.Pop)
            {
                for (int p = 0; p < renderer.PopMaterialCount; p++)
                {
                    var material = renderer.GetPopMaterial(p) ?? defaultMaterial;
                    AddMesh(renderer, mesh, 0, material, renderer.Texture ?? material.MainTexture ?? white, true, clip, clipRect, alpha, vertexStart, split);
                }
                continue;
            }
            int materials = renderer.MaterialCount;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var material = (materials == 0 ? null : renderer.GetMaterial(Math.Min(sub, materials - 1))) ?? defaultMaterial;
                var texture = sub == 0 ? renderer.Texture ?? material.MainTexture : material.MainTexture ?? renderer.Texture;
                AddMesh(renderer, mesh, sub, material, texture ?? white, false, clip, clipRect, alpha, vertexStart, split);
            }
        }
    }

    private void AddMesh(CanvasRenderer renderer, Mesh mesh, int subMesh, Material material, Texture texture, bool pop, bool clip, Rect clipRect, float alpha, int vertexStart, bool split)
    {
        if (split)
        {
            AddSplit(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha);
        }
        else
        {
            AddItem(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha, vertexStart, mesh.VertexCount, mesh.GetIndices(subMesh));
        }
    }

    /// <summary>Moves a big mesh's screen vertices aside: its draws copy from there the vertices each of them uses.</summary>
    private void TakeForSplit(int vertexStart, int count)
    {
        if (m_splitSource.Length < count)
        {
            m_splitSource = new UIVertex[Math.Max(count, m_splitSource.Length * 2)];
            m_remapStamp = new int[m_splitSource.Length];
            m_remapIndex = new int[m_splitSource.Length];
            m_remapChunk = 0;
        }
        m_vertices.AsSpan(vertexStart, count).CopyTo(m_splitSource);
        m_vertexCount = vertexStart;
        m_splitCount = count;
    }

    /// <summary>
    /// One sub-mesh of a mesh above one draw's vertex limit, as consecutive draws of whole triangles: each
    /// takes copies of the vertices its triangles use, up to the limit, so any mesh is drawn whole (a text's
    /// quads come out in order, every vertex copied once).
    /// </summary>
    private void AddSplit(CanvasRenderer renderer, Mesh mesh, int subMesh, Material material, Texture texture, bool pop, bool clip, Rect clipRect, float alpha)
    {
        var indices = mesh.GetIndices(subMesh);
        int count = m_splitCount;
        int chunk = NextChunk();
        int chunkStart = m_vertexCount;
        m_chunkIndices.Clear();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int needed = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (m_remapStamp[(uint)v < (uint)count ? v : 0] != chunk)
                {
                    needed++;
                }
            }
            if (m_vertexCount - chunkStart + needed > MaxBatchVertices)
            {
                AddChunk(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha, chunkStart);
                chunk = NextChunk();
                chunkStart = m_vertexCount;
            }
            EnsureVertices(m_vertexCount + 3);
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                v = (uint)v < (uint)count ? v : 0; // an index past the vertices draws the first, as in one draw
                if (m_remapStamp[v] != chunk)
                {
                    m_remapStamp[v] = chunk;
                    m_remapIndex[v] = m_vertexCount - chunkStart;
                    m_vertices[m_vertexCount++] = m_splitSource[v];
                }
                m_chunkIndices.Add(m_remapIndex[v]);
            }
        }
        AddChunk(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha, chunkStart);
    }

    private int NextChunk()
    {
        if (++m_remapChunk == int.MaxValue)
        {
            Array.Clear(m_remapStamp);
            m_remapChunk = 1;
        }
        return m_remapChunk;
    }

    private void AddChunk(CanvasRenderer renderer, Mesh mesh, int subMesh, Material material, Texture texture, bool pop, bool clip, Rect clipRect, float alpha, int chunkStart)
    {
        if (m_chunkIndices.Count > 0)
        {
            AddItem(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha, chunkStart, m_vertexCount - chunkStart, CollectionsMarshal.AsSpan(m_chunkIndices));
            m_chunkIndices.Clear();
        }
    }

    private int AppendVertices(Mesh mesh, in Matrix4x4 world, Color tint, float alpha)
    {
        int start = m_vertexCount;
        int count = mesh.VertexCount;
        EnsureVertices(start + count);
        var source = mesh.Vertices;
        bool plainTint = tint.R == 1f && tint.G == 1f && tint.B == 1f;
        for (int i = 0; i < count; i++)
        {
            var v = source[i];
            v.Position = Vector3.Transform(v.Position, world);
            if (alpha != 1f || !plainTint)
            {
                var c = v.Color;
                v.Color = new Color32(Scale(c.R, tint.R), Scale(c.G, tint.G), Scale(c.B, tint.B), Scale(c.A, alpha));
            }
            m_vertices[start + i] = v;
        }
        m_vertexCount = start + count;
        return start;
    }

    private static byte Scale(byte value, float factor) => factor >= 1f ? value : (byte)MathF.Round(value * Math.Max(0f, factor));

    private bool Overlaps(int start, int count, Rect clip)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = start; i < start + count; i++)
        {
            var p = m_vertices[i].Position;
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        return maxX > clip.X && minX < clip.XMax && maxY > clip.Y && minY < clip.YMax;
    }

    /// <summary>One draw item over <paramref name="vertexCount"/> vertices from <paramref name="vertexStart"/>; <paramref name="indices"/> count from there.</summary>
    private void AddItem(CanvasRenderer renderer, Mesh mesh, int subMesh, Material material, Texture texture, bool pop, bool clip, Rect clipRect, float alpha, int vertexStart, int vertexCount, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0)
        {
            return;
        }
        int batchIndex = m_batches.Count - 1;
        bool join = false;
        if (batchIndex >= 0)
        {
            var last = m_batches[batchIndex];
            join = ReferenceEquals(last.Material, material)
                && ReferenceEquals(last.Texture, texture)
                && last.ClipEnabled == clip
                && (!clip || last.ClipRect == clipRect)
                && (vertexStart + vertexCount - last.VertexStart) <= MaxBatchVertices;
        }
        if (!join)
        {
            m_batches.Add(new CanvasBatch(material, texture, clip, clipRect, vertexStart, 0, m_indexCount, 0, 0));
            batchIndex = m_batches.Count - 1;
        }
        var batch = m_batches[batchIndex];
        int offset = vertexStart - batch.VertexStart;
        int indexStart = m_indexCount;
        EnsureIndices(m_indexCount + indices.Length);
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            m_indices[m_indexCount++] = (uint)index < (uint)vertexCount ? (ushort)(offset + index) : (ushort)offset;
        }
        int end = Math.Max(batch.VertexStart + batch.VertexCount, vertexStart + vertexCount);
        m_batches[batchIndex] = batch with
        {
            VertexCount = end - batch.VertexStart,
            IndexCount = batch.IndexCount + indices.Length,
            ItemCount = batch.ItemCount + 1,
        };
        m_items.Add(new CanvasDrawItem(renderer, mesh, subMesh, material, texture, pop, clip, clipRect, alpha, vertexStart, vertexCount, indexStart, indices.Length, batchIndex));
    }

    private static Rect ToScreen(Rect rect, in Matrix4x4 rootWorld)
    {
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), rootWorld);
        var b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), rootWorld);
        float x = Math.Min(a.X, b.X);
        float y = Math.Min(a.Y, b.Y);
        return new Rect(x, y, Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    private static Matrix4x4 WorldOf(SceneObject obj)
    {
        var m = Matrix4x4.Identity;
        for (var o = obj; o != null; o = o.Parent)
        {
            var t = o.Transform;
            m *= RectTransform.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        return m;
    }

    private void EnsureVertices(int count)
    {
        if (count > m_vertices.Length)
        {
            Array.Resize(ref m_vertices, Math.Max(count, m_vertices.Length * 2));
        }
    }

    private void EnsureIndices(int count)
    {
        if (count > m_indices.Length)
        {
            Array.Resize(ref m_indices, Math.Max(count, m_indices.Length * 2));
        }
    }
}
