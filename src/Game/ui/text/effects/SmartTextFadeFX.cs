using System.Numerics;
using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Makes a label's characters appear or disappear one after another with a soft travelling edge. It
/// turns each vertex's character index (uv1.x) into t = index / N and hands the fade range to a pooled
/// copy of the label's material made from <see cref="ShaderFX"/>.
/// Lifecycle: while enabled it holds a pooled material list and listens to the label's dirty marks; the
/// materials it handed out go back to the pool whenever the label's material is rebuilt.
/// </summary>
public class SmartTextFadeFX : BaseMeshEffect, ISubMeshModifier, IMaterialModifier
{
    private static readonly int s_fadeRangeProp = Shader.PropertyToID("_fadeRange");

    // A fade edge narrower than this is drawn as a hard edge, without an infinite slope.
    private const float MinEdge = 1e-3f;

    private Shader? m_shaderFX;
    private float m_fadeInLength = 4;
    private float m_fadeOutLength = 4;
    private float m_fadeOffset;
    private SmartText? m_text;
    private List<Material>? m_material;
    private Vector4 m_fadeRange;
    private bool m_fadeRangeDirty = true;
    private Action? m_onMaterialDirty;
    private Action? m_onVertexDirty;

    public Shader? ShaderFX
    {
        get => m_shaderFX;
        set
        {
            m_shaderFX = value;
            Text?.SetMaterialDirty();
        }
    }

    public SmartText? Text
    {
        get => m_text ??= GetComponent<SmartText>();
        set => m_text = value;
    }

    public float FadeInLength
    {
        get => m_fadeInLength;
        set
        {
            m_fadeInLength = value;
            m_fadeRangeDirty = true;
        }
    }

    public float FadeOutLength
    {
        get => m_fadeOutLength;
        set
        {
            m_fadeOutLength = value;
            m_fadeRangeDirty = true;
        }
    }

    public float FadeOffset
    {
        get => m_fadeOffset;
        set
        {
            m_fadeOffset = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            m_fadeRangeDirty = true;
        }
    }

    public int CharacterCount => Text?.cachedSmartTextGenerator.CharacterCount ?? 0;

    public float FullyVisibleOffset
    {
        get
        {
            float n = CharacterCount;
            float total = m_fadeInLength + m_fadeOutLength + 2 * n;
            return total > 0 ? (m_fadeInLength + n) / total : 0;
        }
    }

    public Vector4 FadeRange => m_fadeRange;

    protected IReadOnlyList<Material> HandedOut => (IReadOnlyList<Material>?)m_material ?? Array.Empty<Material>();

    public void Refresh()
    {
        if (!IsActive())
        {
            return;
        }
        m_fadeRangeDirty = true;
        RecalculateFadeRange();
    }

    /// <summary>
    /// The range in t: (start of the disappearing edge, its reciprocal width, end of the appearing edge's
    /// shown part, its reciprocal width). An empty label or an edge of no width never divides by zero.
    /// </summary>
    public void RecalculateFadeRange()
    {
        if (!m_fadeRangeDirty)
        {
            return;
        }
        float n = Math.Max(CharacterCount, 1);
        float fadeIn = Math.Max(m_fadeInLength, MinEdge);
        float fadeOut = Math.Max(m_fadeOutLength, MinEdge);
        float s = (fadeIn + fadeOut) / n + 1;
        float p = m_fadeOffset * (s + 1);
        m_fadeRange = new Vector4(p - s, n / fadeOut, p - fadeIn / n, n / fadeIn);
        if (m_material != null)
        {
            foreach (Material material in m_material)
            {
                material.SetVector(s_fadeRangeProp, m_fadeRange);
            }
        }
        m_fadeRangeDirty = false;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive())
        {
            return;
        }
        float inv = 1f / Math.Max(CharacterCount, 1);
        var vertex = default(UIVertex);
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            vertex.Uv1.X *= inv;
            vh.SetUIVertex(vertex, i);
        }
        ModifyQuads(vh);
        RecalculateFadeRange();
    }

    public void ModifySubMesh(SubmeshVertexHelper vh)
    {
        if (!IsActive())
        {
            return;
        }
        float inv = 1f / Math.Max(CharacterCount, 1);
        var vertex = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            vertex.Uv1.X *= inv;
            vh.SetUIVertex(vertex, i);
        }
        ModifyQuads(vh);
    }

    /// <summary>A variant's further rewrite of the glyph quads (the main mesh).</summary>
    protected virtual void ModifyQuads(VertexHelper vh)
    {
    }

    /// <summary>A variant's further rewrite of the image quads.</summary>
    protected virtual void ModifyQuads(SubmeshVertexHelper vh)
    {
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!IsActive() || m_shaderFX == null)
        {
            return baseMaterial;
        }
        Material material = MaterialPool.Get(m_shaderFX);
        material.CopyPropertiesFromMaterial(baseMaterial);
        RecalculateFadeRange();
        material.SetVector(s_fadeRangeProp, m_fadeRange);
        SetExtraProperties(material);
        m_material ??= ListPool<Material>.Get();
        m_material.Add(material);
        return material;
    }

    /// <summary>A variant's own material values.</summary>
    protected virtual void SetExtraProperties(Material material)
    {
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SmartText? text = Text;
        m_material ??= ListPool<Material>.Get();
        m_fadeRangeDirty = true;
        if (text != null)
        {
            text.SetMaterialDirty();
            m_onMaterialDirty ??= OnMaterialDirty;
            m_onVertexDirty ??= OnVertexDirty;
            text.RegisterDirtyMaterialCallback(m_onMaterialDirty);
            text.RegisterDirtyVerticesCallback(m_onVertexDirty);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        SmartText? text = Text;
        if (text != null)
        {
            text.SetMaterialDirty();
            if (m_onMaterialDirty != null)
            {
                text.UnregisterDirtyMaterialCallback(m_onMaterialDirty);
            }
            if (m_onVertexDirty != null)
            {
                text.UnregisterDirtyVerticesCallback(m_onVertexDirty);
            }
        }
        if (m_material != null)
        {
            ListPool<Material>.Release(m_material);
            m_material = null;
        }
    }

    private void OnMaterialDirty()
    {
        if (m_material == null)
        {
            return;
        }
        foreach (Material material in m_material)
        {
            MaterialPool.Release(material);
        }
        m_material.Clear();
    }

    private void OnVertexDirty() => m_fadeRangeDirty = true;
}
