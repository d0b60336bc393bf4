using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a copy of its graphic's mesh behind it, moved by <see cref="EffectDistance"/> and tinted with
/// <see cref="EffectColor"/>. It rewrites the mesh when the graphic builds it, so images, labels and rich
/// text all take it. With <see cref="UseGraphicAlpha"/> each copy vertex multiplies the effect alpha by the
/// alpha of the vertex it copies, so a faded graphic fades its shadow too.
/// </summary>
public class Shadow : BaseMeshEffect
{
    /// <summary>Beyond this a shadow is no longer a shadow; it also keeps bad input off the mesh.</summary>
    public const float MaxEffectDistance = 600f;

    // Shared by every effect: meshes are built one at a time on the main thread.
    private static UIVertex[] s_vertices = new UIVertex[64];
    private static int[] s_indices = new int[96];

    private Color m_effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 m_effectDistance = new(1f, -1f);
    private bool m_useGraphicAlpha = true;

    public Color EffectColor
    {
        get => m_effectColor;
        set
        {
            if (m_effectColor != value)
            {
                m_effectColor = value;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    /// <summary>The offset of the copy in the graphic's local units (y up); each axis is kept within ±<see cref="MaxEffectDistance"/>.</summary>
    public Vector2 EffectDistance
    {
        get => m_effectDistance;
        set
        {
            var clamped = new Vector2(Limit(value.X), Limit(value.Y));
            if (m_effectDistance != clamped)
            {
                m_effectDistance = clamped;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    public bool UseGraphicAlpha
    {
        get => m_useGraphicAlpha;
        set
        {
            if (m_useGraphicAlpha != value)
            {
                m_useGraphicAlpha = value;
                Graphic?.SetVerticesDirty();
            }
        }
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.CurrentVertCount == 0)
        {
            return;
        }
        int vertexCount = vertexHelper.CurrentVertCount;
        int indexCount = vertexHelper.CurrentIndexCount;
        EnsureCapacity(vertexCount, indexCount);
        vertexHelper.Vertices.CopyTo(s_vertices);
        vertexHelper.Indices.CopyTo(s_indices);
        vertexHelper.Clear();
        AddCopies(vertexHelper, vertexCount, indexCount);
        // The graphic itself goes last so that it draws over its copies.
        AppendCopy(vertexHelper, vertexCount, indexCount, Vector2.Zero, tint: false);
    }

    /// <summary>The copies drawn behind the graphic; a shadow has one.</summary>
    protected virtual void AddCopies(VertexHelper vertexHelper, int vertexCount, int indexCount)
        => AppendCopy(vertexHelper, vertexCount, indexCount, m_effectDistance, tint: true);

    /// <summary>Appends the saved mesh moved by <paramref name="offset"/>, tinted with the effect colour or as it was.</summary>
    protected void AppendCopy(VertexHelper vertexHelper, int vertexCount, int indexCount, Vector2 offset, bool tint)
    {
        int start = vertexHelper.CurrentVertCount;
        var effect = m_effectColor.ToColor32();
        for (int i = 0; i < vertexCount; i++)
        {
            var v = s_vertices[i];
            if (tint)
            {
                v.Position += new Vector3(offset, 0f);
                byte alpha = m_useGraphicAlpha ? (byte)((effect.A * v.Color.A / 255f) + 0.5f) : effect.A;
                v.Color = effect with { A = alpha };
            }
            vertexHelper.AddVert(v);
        }
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            vertexHelper.AddTriangle(start + s_indices[i], start + s_indices[i + 1], start + s_indices[i + 2]);
        }
    }

    private static float Limit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -MaxEffectDistance, MaxEffectDistance);

    private static void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (s_vertices.Length < vertexCount)
        {
            Array.Resize(ref s_vertices, Math.Max(vertexCount, s_vertices.Length * 2));
        }
        if (s_indices.Length < indexCount)
        {
            Array.Resize(ref s_indices, Math.Max(indexCount, s_indices.Length * 2));
        }
    }
}

/// <summary>
/// A shadow drawn at the four diagonal offsets (±x, ±y) of <see cref="Shadow.EffectDistance"/>, which rings
/// the graphic with the effect colour.
/// </summary>
public class Outline : Shadow
{
    protected override void AddCopies(VertexHelper vertexHelper, int vertexCount, int indexCount)
    {
        var d = EffectDistance;
        AppendCopy(vertexHelper, vertexCount, indexCount, new Vector2(d.X, d.Y), tint: true);
        AppendCopy(vertexHelper, vertexCount, indexCount, new Vector2(d.X, -d.Y), tint: true);
        AppendCopy(vertexHelper, vertexCount, indexCount, new Vector2(-d.X, d.Y), tint: true);
        AppendCopy(vertexHelper, vertexCount, indexCount, new Vector2(-d.X, -d.Y), tint: true);
    }
}
