using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Masks the graphics below it (each carrying a <see cref="SoftMaskable"/>) with a soft alpha mask taken from
/// a sprite (simple, sliced or tiled), a texture region, or a solid rectangle. It draws nothing itself: its
/// maskables draw with replacement materials it makes (one per base material, a soft-masked shader) and keeps
/// current with the values of up to four nested masks, itself and its nearest enabled ancestors.
/// <list type="bullet">
/// <item>Enabled: listens to the before-render notice; dirty, so the next render does a full update; finds
/// its parent masks; invalidates its maskables; enables a rectangle mask on its object (unless outsides are inverted).</item>
/// <item>Each render: a full update when dirty (the first move after enabling too), a partial one (only
/// rectangles and matrices) when just its transform moved, nothing otherwise. An update also runs on its
/// parent masks and child masks.</item>
/// <item>Disabled: stops listening, destroys its replacement materials, leaves its parents, invalidates its maskables.</item>
/// <item>Destroyed: its child masks forget it and its maskables attach to the masks left above them.</item>
/// </list>
/// Main thread only: the staging record is shared by every mask.
/// </summary>
public partial class SoftMask : UIBehaviour
{
    public static readonly Rect DefaultUVRect = new(0, 0, 1, 1);

    public const int MAX_NESTED_DEPTH = 4;

    public const string DefaultShaderMissingMessage = "SoftMask may not work because its defaultShader is not set";

    private Shader? m_defaultShader;
    private Shader? m_defaultETC1Shader;
    private MaskSource m_source = MaskSource.Sprite;
    private RectTransform? m_separateMask;
    private Sprite? m_sprite;
    private BorderMode m_spriteBorderMode = BorderMode.Simple;
    private Texture? m_texture;
    private Rect m_textureUVRect = DefaultUVRect;
    private bool m_invertOutsides;

    private readonly SingleMaskParameters m_parameters = new();
    private bool m_dirty;
    private RectTransform? m_maskTransform;
    private Canvas? m_canvas;
    private readonly SourceParameters m_sourceParameters = new();
    private readonly List<SoftMaskable> m_softMaskables = new();
    private readonly Dictionary<SoftMaskable, int> m_softMaskablesDictionary = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, Material?> m_replacementMaterials = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoftMask> m_parentMasks = new();
    private readonly List<SoftMask> m_childMasks = new();
    private bool m_maskParamsHaveBeenCalculated;
    private bool m_doFullUpdateForNextTransformChange;
    private Action? m_onWillRender;

    public bool WillBeDestroyed { get; private set; }

    public Shader DefaultShader
    {
        get
        {
            if (m_defaultShader == null)
            {
                SoftMaskShaders.EnsureRegistered();
                m_defaultShader = Shader.Find(SoftMaskShaders.DefaultName);
            }
            return m_defaultShader;
        }
        set => SetShader(ref m_defaultShader, value, warnIfNotSet: true);
    }

    public Shader DefaultETC1Shader
    {
        get
        {
            if (m_defaultETC1Shader == null)
            {
                SoftMaskShaders.EnsureRegistered();
                m_defaultETC1Shader = Shader.Find(SoftMaskShaders.DefaultEtc1Name);
            }
            return m_defaultETC1Shader;
        }
        set => SetShader(ref m_defaultETC1Shader, value, warnIfNotSet: false);
    }

    public MaskSource Source
    {
        get => m_source;
        set => SetSetting(ref m_source, value);
    }

    /// <summary>When set, its rectangle is the mask area instead of the mask's own.</summary>
    public RectTransform? SeparateMask
    {
        get => m_separateMask;
        set
        {
            if (!ReferenceEquals(m_separateMask, value))
            {
                m_separateMask = value;
                m_maskTransform = null;
                m_dirty = true;
            }
        }
    }

    public Sprite? Sprite
    {
        get => m_sprite;
        set
        {
            if (!ReferenceEquals(m_sprite, value))
            {
                m_sprite = value;
                m_dirty = true;
            }
        }
    }

    public BorderMode SpriteBorderMode
    {
        get => m_spriteBorderMode;
        set => SetSetting(ref m_spriteBorderMode, value);
    }

    public Texture? Texture
    {
        get => m_texture;
        set
        {
            if (!ReferenceEquals(m_texture, value))
            {
                m_texture = value;
                m_dirty = true;
            }
        }
    }

    public Rect TextureUVRect
    {
        get => m_textureUVRect;
        set => SetSetting(ref m_textureUVRect, value);
    }

    /// <summary>Outside the mask rectangle graphics show (instead of hiding).</summary>
    public bool InvertOutsides
    {
        get => m_invertOutsides;
        set => SetSetting(ref m_invertOutsides, value);
    }

    public RectTransform MaskTransform
    {
        get
        {
            if (m_maskTransform == null || m_maskTransform.IsDestroyed)
            {
                m_maskTransform = m_separateMask != null && !m_separateMask.IsDestroyed ? m_separateMask : RectTransform;
            }
            return m_maskTransform;
        }
    }

    /// <summary>The first active and enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (m_canvas == null || m_canvas.IsDestroyed || !m_canvas.IsActiveAndEnabled)
            {
                m_canvas = FindCanvas();
            }
            return m_canvas;
        }
    }

    public new bool IsAlive => !IsDestroyed && !WillBeDestroyed;

    public bool IsMaskingEnabled => IsActive() && Canvas != null;

    /// <summary>This mask's values as of its last update.</summary>
    public SingleMaskParameters Parameters => m_parameters;

    public IReadOnlyList<SoftMask> ParentMasks => m_parentMasks;

    public IReadOnlyList<SoftMask> ChildMasks => m_childMasks;

    public IReadOnlyList<SoftMaskable> SoftMaskables => m_softMaskables;

    /// <summary>How many base materials have an entry (an entry may hold no replacement).</summary>
    public int ReplacementMaterialCount => m_replacementMaterials.Count;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SubscribeToWillRenderCanvases();
        m_dirty = true;
        m_doFullUpdateForNextTransformChange = true;
        FindParentMasks();
        InvalidateChildren();
        UpdateCompanionClip(enable: true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        WarnIfDefaultShaderIsNotSet();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        UnsubscribeFromWillRenderCanvases();
        DestroyMaterials();
        LeaveParents();
        InvalidateChildren();
        UpdateCompanionClip(enable: false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        WillBeDestroyed = true;
        UnsubscribeFromWillRenderCanvases();
        DestroyMaterials();
        LeaveParents();
        foreach (var child in m_childMasks)
        {
            child.m_parentMasks.Remove(this);
        }
        m_childMasks.Clear();
        var maskables = Corvel.Core.ListPool<SoftMaskable>.Get();
        maskables.AddRange(m_softMaskables);
        foreach (var maskable in maskables)
        {
            if (!maskable.IsDestroyed)
            {
                maskable.FindMasksAndInvalidate();
            }
        }
        Corvel.Core.ListPool<SoftMaskable>.Release(maskables);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (m_maskTransform != null && !m_maskTransform.IsDestroyed)
        {
            m_maskTransform.HasChanged = true;
        }
        OnWillRenderCanvases();
    }

    public override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        m_canvas = null;
        m_dirty = true;
    }

    protected override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        m_canvas = null;
        m_dirty = true;
    }

    public void AttachSoftMaskable(SoftMaskable maskable)
    {
        if (!m_softMaskablesDictionary.ContainsKey(maskable))
        {
            m_softMaskablesDictionary[maskable] = m_softMaskables.Count;
            m_softMaskables.Add(maskable);
        }
    }

    /// <summary>Constant time: the last maskable moves into the detached one's slot.</summary>
    public void DetachSoftMaskable(SoftMaskable maskable)
    {
        if (!m_softMaskablesDictionary.TryGetValue(maskable, out int index))
        {
            return;
        }
        int last = m_softMaskables.Count - 1;
        if (index != last)
        {
            var moved = m_softMaskables[last];
            m_softMaskables[index] = moved;
            m_softMaskablesDictionary[moved] = index;
        }
        m_softMaskables.RemoveAt(last);
        m_softMaskablesDictionary.Remove(maskable);
    }

    public void AttachChildMask(SoftMask mask)
    {
        if (!m_childMasks.Contains(mask))
        {
            m_childMasks.Add(mask);
        }
    }

    public void DetachChildMask(SoftMask mask)
    {
        int index = m_childMasks.IndexOf(mask);
        if (index >= 0)
        {
            int last = m_childMasks.Count - 1;
            m_childMasks[index] = m_childMasks[last];
            m_childMasks.RemoveAt(last);
        }
    }

    public void WarnIfDefaultShaderIsNotSet()
    {
        if (m_defaultShader == null)
        {
            Corvel.Core.Logging.Log.Error(LogID.UI, DefaultShaderMissingMessage);
        }
    }

    /// <summary>Nesting depth: 1 for an object without a parent, else 1 + the active soft masks on the parent and above.</summary>
    public int GetMaskDepth()
    {
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            return 1;
        }
        int depth = 1;
        for (var o = parent; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is SoftMask)
                {
                    depth++;
                }
            }
        }
        return depth;
    }

    /// <summary>Returns its argument (keeps a value alive for tools).</summary>
    public static T Touch<T>(T value) => value;

    public static void EditorSafeDestroy(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    /// <summary>The soft masks on <paramref name="from"/> and its ancestors, inactive ones included, nearest first.</summary>
    internal static void GatherMasks(SceneObject? from, List<SoftMask> into)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is SoftMask mask && !mask.IsDestroyed)
                {
                    into.Add(mask);
                }
            }
        }
    }

    private Canvas? FindCanvas()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas && canvas.IsActiveAndEnabled)
                {
                    return canvas;
                }
            }
        }
        return null;
    }

    private void SetSetting<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            m_dirty = true;
        }
    }

    private void SetShader(ref Shader? field, Shader? value, bool warnIfNotSet)
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }
        field = value;
        if (warnIfNotSet)
        {
            WarnIfDefaultShaderIsNotSet();
        }
        DestroyMaterials();
        InvalidateChildren();
    }

    private void SubscribeToWillRenderCanvases()
    {
        m_onWillRender ??= OnWillRenderCanvases;
        _ = World.RequireCurrent().Canvases.Registry;
        Engine.UI.Canvas.WillRenderCanvases -= m_onWillRender;
        Engine.UI.Canvas.WillRenderCanvases += m_onWillRender;
    }

    private void UnsubscribeFromWillRenderCanvases()
    {
        if (m_onWillRender != null)
        {
            Engine.UI.Canvas.WillRenderCanvases -= m_onWillRender;
        }
    }

    private void FindParentMasks()
    {
        LeaveParents();
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            return;
        }
        GatherMasks(parent, m_parentMasks);
        foreach (var mask in m_parentMasks)
        {
            if (!mask.WillBeDestroyed)
            {
                mask.AttachChildMask(this);
            }
        }
    }

    private void LeaveParents()
    {
        foreach (var mask in m_parentMasks)
        {
            mask.DetachChildMask(this);
        }
        m_parentMasks.Clear();
    }

    private void InvalidateChildren()
    {
        for (int i = 0; i < m_softMaskables.Count; i++)
        {
            m_softMaskables[i].Invalidate();
        }
    }

    /// <summary>A rectangle mask on the same object clips what the soft mask leaves outside its rectangle.</summary>
    private void UpdateCompanionClip(bool enable)
    {
        if (m_invertOutsides)
        {
            return;
        }
        var clip = GetComponent<RectMask2D>();
        if (clip != null && clip.Enabled != enable)
        {
            clip.Enabled = enable;
        }
    }
}
