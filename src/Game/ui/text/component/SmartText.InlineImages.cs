/*
 * Draws a text's inline images as one mesh, with a sub-mesh and a material per distinct texture,
 * on a child object. A mesh rebuild must call InitializeInlineImageTextureList first, then
 * AddInlineImage for each image, then FinalizeInlineImages, which lets modifiers edit the quads,
 * uploads the mesh and updates the materials. In between, the quads collect in the shared
 * SubmeshVertexHelper, so two texts must not interleave these calls. A change of material alone
 * goes through UpdateInlineMaterials and leaves the mesh as it is.
 */
using System.Numerics;
using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

public partial class SmartText
{
    private static readonly HashSet<Texture> s_tempTextureSet = new();
    private static readonly List<Texture> s_tempTextureOrder = new();
    private static readonly UIVertex[] s_inlineImageTmpVerts = new UIVertex[4];
    private static readonly List<ISubMeshModifier> s_subMeshModifiers = new();
    private static readonly List<IMaterialModifier> s_materialModifiers = new();

    /// <summary>
    /// Shared between texts, so the overflow error is logged once per process and not at each
    /// rebuild.
    /// </summary>
    private static bool s_reportedTooManyImages;

    private CanvasRenderer? m_inlineImageRenderer;
    private bool m_inlineImagesMaterialDirty;
    private readonly List<Texture> m_inlineTextures = ListPool<Texture>.Get();
    /// <summary>
    /// Stencil value the materials were last built with; a different current value forces a rebuild
    /// of them.
    /// </summary>
    private int m_inlineStencil;
    private readonly Mesh m_inlineMesh = new();

    /// <summary>The canvas renderer of the hidden child that draws the inline images.</summary>
    public CanvasRenderer InlineImageRenderer
    {
        get
        {
            if (m_inlineImageRenderer != null && !m_inlineImageRenderer.IsDestroyed)
            {
                return m_inlineImageRenderer;
            }
            // Without a live cached renderer, a child of the right name is adopted before a new
            // one is made, so the text does not end up with two.
            foreach (SceneObject child in SceneObject.Children)
            {
                if (child.Name == INLINE_IMAGES_OBJECT_NAME && child.GetComponent<CanvasRenderer>() is { } existing)
                {
                    return m_inlineImageRenderer = existing;
                }
            }
            var obj = new SceneObject(INLINE_IMAGES_OBJECT_NAME);
            RectTransform rt = obj.AddComponent<RectTransform>();
            obj.SetParent(SceneObject);
            // Stretched anchors, no size delta and the same pivot give the child the text's own
            // rect, so image vertices need no conversion.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            rt.Pivot = RectTransform.Pivot;
            obj.SetAsFirstSibling();
            obj.Hidden = true;
            m_inlineImageRenderer = obj.AddComponent<CanvasRenderer>();
            return m_inlineImageRenderer;
        }
    }

    /// <summary>The distinct textures of the images, in sub-mesh order.</summary>
    public IReadOnlyList<Texture> InlineTextures => m_inlineTextures;

    public void InitializeInlineImageTextureList(IReadOnlyList<SmartTextGenerator.ImageRect> imageRects)
    {
        s_tempTextureSet.Clear();
        s_tempTextureOrder.Clear();
        for (int i = 0; i < imageRects.Count; i++)
        {
            Texture? texture = imageRects[i].Image?.Texture;
            if (texture != null && s_tempTextureSet.Add(texture))
            {
                s_tempTextureOrder.Add(texture);
            }
        }
        SubmeshVertexHelper.SharedInstance.Clear(s_tempTextureOrder.Count);
        ResetTempVerts();
        // Both lists hold distinct textures, so equal counts plus containment mean equal sets. If
        // the images change from A, B to B, A, the stored order A, B and its materials stay; the
        // quads still match because GetSubmeshIndex reads the stored list.
        bool same = s_tempTextureOrder.Count == m_inlineTextures.Count;
        for (int i = 0; same && i < m_inlineTextures.Count; i++)
        {
            same = s_tempTextureSet.Contains(m_inlineTextures[i]);
        }
        if (!same)
        {
            m_inlineTextures.Clear();
            m_inlineTextures.AddRange(s_tempTextureOrder);
            m_inlineImagesMaterialDirty = true;
        }
    }

    private static void ResetTempVerts()
    {
        for (int i = 0; i < 4; i++)
        {
            s_inlineImageTmpVerts[i].Color = new Color32(255, 255, 255, 255);
            s_inlineImageTmpVerts[i].Normal = Vector3.Zero;
            s_inlineImageTmpVerts[i].Tangent = Vector4.Zero;
        }
    }

    public int GetSubmeshIndex(Texture? texture) => texture == null ? -1 : m_inlineTextures.IndexOf(texture);

    public void AddInlineImage(SmartTextGenerator.ImageRect imageRect, float scale) => AddInlineImage(imageRect, scale, Vector2.Zero);

    public void AddInlineImage(SmartTextGenerator.ImageRect imageRect, float scale, Vector2 roundingOffset)
    {
        int subMesh = GetSubmeshIndex(imageRect.Image?.Texture);
        if (subMesh < 0)
        {
            // A sprite without a texture draws nothing.
            return;
        }
        // With a limit of 65000, an image is accepted at 64992 vertices, giving 64996, and refused
        // at 64996.
        if (SubmeshVertexHelper.SharedInstance.currentVertCount + 4 >= SubmeshVertexHelper.MaxVertices)
        {
            // A mesh holds fewer than 65000 vertices: images beyond that are left out, the rest still drawn.
            if (!s_reportedTooManyImages)
            {
                s_reportedTooManyImages = true;
                EngineLog.LogError($"'{SceneObject.Path}' shows more inline images than one mesh can hold; the rest are left out.");
            }
            return;
        }
        InlineImageSet.SpriteMeshInfo mesh = imageRect.MeshInfo;
        // The scale turns pixels into canvas units; the rounding offset is in units already.
        // Offset (2, 3) and size (10, 8) at scale 0.5 without rounding give the corners (1, 1.5)
        // and (6, 5.5).
        Vector2 o = mesh.Offset * scale + roundingOffset;
        Vector2 z = mesh.Size * scale;
        Vector4 uv = mesh.UV;
        Color32 colour = mesh.InheritColour ? imageRect.ImageColour : new Color32(255, 255, 255, 255);
        // The character index travels in uv1.x, where SmartTextFadeFX divides it by the character
        // count.
        var uv1 = new Vector2(imageRect.CharIndex, 0);
        Set(0, new Vector3(o.X, o.Y + z.Y, 0), new Vector2(uv.X, uv.W), colour, uv1);
        Set(1, new Vector3(o.X + z.X, o.Y + z.Y, 0), new Vector2(uv.Z, uv.W), colour, uv1);
        Set(2, new Vector3(o.X + z.X, o.Y, 0), new Vector2(uv.Z, uv.Y), colour, uv1);
        Set(3, new Vector3(o.X, o.Y, 0), new Vector2(uv.X, uv.Y), colour, uv1);
        SubmeshVertexHelper.SharedInstance.AddUIVertexQuad(s_inlineImageTmpVerts, subMesh);
        ResetTempVerts();
    }

    private static void Set(int i, Vector3 position, Vector2 uv0, Color32 colour, Vector2 uv1)
    {
        s_inlineImageTmpVerts[i].Position = position;
        s_inlineImageTmpVerts[i].Uv0 = uv0;
        s_inlineImageTmpVerts[i].Uv1 = uv1;
        s_inlineImageTmpVerts[i].Color = colour;
    }

    public void FinalizeInlineImages()
    {
        SubmeshVertexHelper helper = SubmeshVertexHelper.SharedInstance;
        s_subMeshModifiers.Clear();
        SceneObject.GetComponents(s_subMeshModifiers);
        foreach (ISubMeshModifier modifier in s_subMeshModifiers)
        {
            modifier.ModifySubMesh(helper);
        }
        // The list is static, so entries left in it would keep this text's components reachable.
        s_subMeshModifiers.Clear();
        helper.FillMesh(m_inlineMesh);
        // The property creates the child if needed, even for a text without images, so the
        // material update below finds a renderer.
        InlineImageRenderer.SetMesh(m_inlineMesh);
        UpdateInlineMaterials();
    }

    public void UpdateInlineMaterials()
    {
        // Reads the field, because the property would create the child. On a missing renderer the
        // dirty flag stays set, and the work is done once there is one.
        if ((!m_inlineImagesMaterialDirty && StencilValue == m_inlineStencil) || m_inlineImageRenderer == null || m_inlineImageRenderer.IsDestroyed)
        {
            return;
        }
        m_inlineImageRenderer.MaterialCount = m_inlineTextures.Count;
        m_inlineStencil = StencilValue;
        if (m_inlineTextures.Count > 0)
        {
            s_materialModifiers.Clear();
            SceneObject.GetComponents(s_materialModifiers);
            // The text is itself a material modifier, but its mask is already in the source
            // material that getInlineImageMaterial picks.
            s_materialModifiers.Remove(this);
            for (int i = 0; i < m_inlineTextures.Count; i++)
            {
                m_inlineImageRenderer.SetMaterial(getInlineImageMaterial(m_inlineTextures[i], s_materialModifiers), i);
            }
            s_materialModifiers.Clear();
        }
        m_inlineImagesMaterialDirty = false;
    }

    public Material getInlineImageMaterial(Texture texture, List<IMaterialModifier> components)
    {
        Material source = StencilValue != 0 && MaskMaterial != null ? MaskMaterial : Material;
        Material m = SharedMaterial.Get(source, texture);
        // Each modifier receives the previous one's result; a null result keeps the material
        // reached so far.
        foreach (IMaterialModifier modifier in components)
        {
            m = modifier.GetModifiedMaterial(m) ?? m;
        }
        return m;
    }
}
