/*
 * Turns a string and its font settings into glyph quads, image quads and preferred sizes. Setters
 * compare, store and mark vertices, layout or everything dirty; a later geometry update reaches
 * OnPopulateMesh, which fills one generator and copies its vertices out. The preferred sizes use a
 * second generator, so measuring does not disturb the drawn result. Generators work in pixels, and
 * what they return is divided by pixelsPerUnit. The scratch vertices, the index buffer and the
 * global direction are static and shared between texts.
 */
using System.Numerics;
using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The text of every screen: a maskable canvas graphic and layout element that lays out its marked-up
/// text with its own generators and draws inline images through a hidden child ("inlineImages").
/// Lifecycle: enabling tracks the font's atlas rebuilds and the palette's override set changes (both
/// regenerate it) and forgets the cached layout; disabling stops both and clears the image child;
/// destroying destroys the child at once. The mesh is rebuilt only when a property really changed.
/// Main thread only.
/// </summary>
public partial class SmartText : MaskableGraphic, ILayoutElement
{
    public const string INLINE_IMAGES_OBJECT_NAME = "inlineImages";

    private static BidiMode s_bidiMode = BidiMode.Off;
    private static readonly QuadIndexBuffer s_quadIndexBuffer = new(128);
    /// <summary>
    /// Scratch space that each mesh build overwrites, so its contents mean nothing between builds.
    /// </summary>
    private static readonly List<UIVertex> s_tempVerts = new(128);

    private readonly FontData m_fontData = FontData.defaultFontData;
    private string m_text = string.Empty;
    private BidiSetting m_bidiSetting = BidiSetting.Off;
    private InlineImageSet? m_imageSet;
    private SmartTextGenerator? m_textCache;
    private SmartTextGenerator? m_textCacheForLayout;
    /// <summary>
    /// Set while OnPopulateMesh runs, so that an atlas rebuild caused by this text's own glyphs
    /// does not invalidate the generator being read.
    /// </summary>
    private bool m_DisableFontTextureRebuiltCallback;
    private Action? m_colourSetChanged;
    /// <summary>
    /// The palette subscribed to at enable time. Disabling unsubscribes from this instance, even if
    /// MasterColourList.Instance has changed since.
    /// </summary>
    private MasterColourList? m_subscribedPalette;

    /// <summary>How this text chooses its direction.</summary>
    public enum BidiSetting
    {
        Off = 0,
        UseGlobalFlag = 2,
        DetectFromText = 3,
        LeftToRight = 4,
        RightToLeft = 5,
    }

    /// <summary>The older view of the same stored number as <see cref="BidiSetting"/>.</summary>
    public enum RightToLeftMode
    {
        Never = 0,
        /// <summary>
        /// BidiSetting has no member with this number, hence the translation to RightToLeft (5) in
        /// rtlMode; 0, 2 and 3 carry over unchanged.
        /// </summary>
        Always = 1,
        CheckGlobalFlag = 2,
        DetectFromText = 3,
    }

    public FontData FontData => m_fontData;

    /// <summary>
    /// Null and empty are both stored as an empty string, so m_text is never null and its length
    /// can be read directly. Setting an equal string, compared ordinally, marks nothing dirty.
    /// </summary>
    public virtual string text
    {
        get => m_text;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (m_text.Length == 0)
                {
                    return;
                }
                m_text = string.Empty;
                // The preferred size of an emptied text changes too.
                SetVerticesDirty();
                SetLayoutDirty();
                return;
            }
            if (!string.Equals(m_text, value, StringComparison.Ordinal))
            {
                m_text = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    public Font? font
    {
        get => m_fontData.m_Font;
        set
        {
            if (ReferenceEquals(m_fontData.m_Font, value))
            {
                return;
            }
            // The tracker finds the entry through the current font, so this must run before the
            // field changes; afterwards the text would stay listed under the old font.
            FontUpdateTracker.UntrackText(this);
            m_fontData.m_Font = value;
            // An inactive text is left untracked; OnEnabled registers it with the font it has by
            // then.
            if (IsActive())
            {
                FontUpdateTracker.TrackText(this);
            }
            SetAllDirty();
        }
    }

    public UIFontStyle fontStyle { get => m_fontData.m_FontStyle; set => SetVL(ref m_fontData.m_FontStyle, value); }
    public int fontSize { get => m_fontData.m_FontSize; set => SetVL(ref m_fontData.m_FontSize, value); }
    public float lineSpacing { get => m_fontData.m_LineSpacing; set => SetVL(ref m_fontData.m_LineSpacing, value); }
    public TextAnchor alignment { get => m_fontData.m_Alignment; set => SetVL(ref m_fontData.m_Alignment, value); }
    public bool supportRichText { get => m_fontData.m_RichText; set => SetVL(ref m_fontData.m_RichText, value); }
    public bool resizeTextForBestFit { get => m_fontData.m_BestFit; set => SetVL(ref m_fontData.m_BestFit, value); }
    public int resizeTextMinSize { get => m_fontData.m_MinSize; set => SetVL(ref m_fontData.m_MinSize, value); }
    public int resizeTextMaxSize { get => m_fontData.m_MaxSize; set => SetVL(ref m_fontData.m_MaxSize, value); }
    public HorizontalWrapMode horizontalOverflow { get => m_fontData.m_HorizontalOverflow; set => SetVL(ref m_fontData.m_HorizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => m_fontData.m_VerticalOverflow; set => SetVL(ref m_fontData.m_VerticalOverflow, value); }
    public BidiSetting bidiSetting { get => m_bidiSetting; set => SetVL(ref m_bidiSetting, value); }

    public bool alignByGeometry
    {
        get => m_fontData.m_AlignByGeometry;
        set
        {
            if (m_fontData.m_AlignByGeometry != value)
            {
                m_fontData.m_AlignByGeometry = value;
                // Marks only the mesh and not the layout, unlike the setters that go through
                // SetVL.
                SetVerticesDirty();
            }
        }
    }

    /// <summary>
    /// The older direction switch. <see cref="RightToLeftMode.Always"/> is stored as <see cref="BidiSetting.RightToLeft"/>
    /// so that it draws right to left; reading it back gives Always.
    /// </summary>
    public RightToLeftMode rtlMode
    {
        get => m_bidiSetting == BidiSetting.RightToLeft ? RightToLeftMode.Always : (RightToLeftMode)(int)m_bidiSetting;
        set
        {
            BidiSetting setting = value == RightToLeftMode.Always ? BidiSetting.RightToLeft : (BidiSetting)(int)value;
            SetVL(ref m_bidiSetting, setting);
        }
    }

    public InlineImageSet? imageSet
    {
        get => m_imageSet;
        set
        {
            if (!ReferenceEquals(m_imageSet, value))
            {
                m_imageSet = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>
    /// Common body of the simple setters. An equal value returns early, so writing the same value
    /// each frame causes no rebuild; a real change marks vertices and layout, since it can alter
    /// both the glyphs and the preferred size.
    /// </summary>
    private void SetVL<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Generated pixels per canvas unit: GetGenerationSettings multiplies by it, the mesh and the
    /// preferred sizes divide by it. A dynamic or missing font follows the canvas scale. A fixed
    /// font is scaled from its own size, so a font of size 32 shown at 16 gives 2 and its vertices
    /// are halved. Without a canvas, or when a scale or size it needs is zero or less, the result
    /// is 1, which keeps those divisions valid.
    /// </summary>
    public float pixelsPerUnit
    {
        get
        {
            Canvas? canvas = Canvas;
            if (canvas == null)
            {
                return 1;
            }
            Font? f = font;
            if (f == null || f.Dynamic)
            {
                return canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
            }
            return f.FontSize > 0 && m_fontData.m_FontSize > 0 ? (float)f.FontSize / m_fontData.m_FontSize : 1;
        }
    }

    public SmartTextGenerator cachedSmartTextGenerator => m_textCache ??= new SmartTextGenerator(m_text.Length > 0 ? m_text.Length : SmartTextGenerator.DEFAULT_UIVERTEX_CAPACITY);

    public SmartTextGenerator cachedSmartTextGeneratorForLayout => m_textCacheForLayout ??= new SmartTextGenerator();

    public static BidiMode GetGlobalBidiMode() => s_bidiMode;

    /// <summary>Sets the process-wide direction; every enabled text that follows it regenerates.</summary>
    public static void SetGlobalBidiMode(BidiMode bidiMode)
    {
        if (s_bidiMode == bidiMode)
        {
            return;
        }
        s_bidiMode = bidiMode;
        GlobalBidiModeChanged?.Invoke();
    }

    /// <summary>
    /// Static, so a subscribed text stays reachable until its handler is removed; OnEnabled adds
    /// it, OnDisabled and OnDestroyed take it away.
    /// </summary>
    private static event Action? GlobalBidiModeChanged;

    /// <summary>Forgets the texts that follow the direction: a test world that ends leaves its texts enabled.</summary>
    internal static void ForgetEnabledTextsForTests() => GlobalBidiModeChanged = null;

    public static bool RTL() => s_bidiMode == BidiMode.DetectFromText;

    public static void RTL(bool rtl) => SetGlobalBidiMode(rtl ? BidiMode.DetectFromText : BidiMode.Off);

    /// <summary>
    /// The y axis points up: upper anchors give 1, lower ones 0. OnPopulateMesh uses the result to
    /// choose the edges it snaps to pixels.
    /// </summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => new Vector2(0, 1),
        TextAnchor.UpperCenter => new Vector2(0.5f, 1),
        TextAnchor.UpperRight => new Vector2(1, 1),
        TextAnchor.MiddleLeft => new Vector2(0, 0.5f),
        TextAnchor.MiddleCenter => new Vector2(0.5f, 0.5f),
        TextAnchor.MiddleRight => new Vector2(1, 0.5f),
        TextAnchor.LowerLeft => new Vector2(0, 0),
        TextAnchor.LowerCenter => new Vector2(0.5f, 0),
        TextAnchor.LowerRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Extents come in as canvas units and go out as pixels: 100 by 20 at 2 pixels per unit becomes
    /// 200 by 40. Callers must divide the generator's results by the same factor.
    /// </summary>
    public SmartTextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        float ppu = pixelsPerUnit;
        var settings = new SmartTextGenerationSettings { generationExtents = extents * ppu };
        Font? f = font;
        // Only a dynamic font gets explicit sizes, in whole pixels with the fraction cut off: size
        // 15 at 1.5 pixels per unit gives 22. Any other font leaves these settings at their
        // defaults and is scaled through pixelsPerUnit.
        if (f != null && f.Dynamic)
        {
            settings.fontSize = (int)(ppu * m_fontData.m_FontSize);
            settings.resizeTextMinSize = (int)(m_fontData.m_MinSize * ppu);
            settings.resizeTextMaxSize = (int)(m_fontData.m_MaxSize * ppu);
        }
        // UseGlobalFlag is resolved to the current global mode here, so a later change shows only
        // after the text regenerates, which FollowGlobalBidiMode asks for.
        settings.bidiMode = m_bidiSetting switch
        {
            BidiSetting.UseGlobalFlag => s_bidiMode,
            BidiSetting.DetectFromText => BidiMode.DetectFromText,
            BidiSetting.LeftToRight => BidiMode.LeftToRight,
            BidiSetting.RightToLeft => BidiMode.RightToLeft,
            _ => BidiMode.Off,
        };
        settings.textAnchor = m_fontData.m_Alignment;
        settings.alignByGeometry = m_fontData.m_AlignByGeometry;
        settings.richText = m_fontData.m_RichText;
        settings.fontStyle = m_fontData.m_FontStyle;
        settings.resizeTextForBestFit = m_fontData.m_BestFit;
        settings.lineSpacing = m_fontData.m_LineSpacing;
        settings.characterSpacing = m_fontData.m_CharacterSpacing;
        settings.horizontalOverflow = m_fontData.m_HorizontalOverflow;
        settings.verticalOverflow = m_fontData.m_VerticalOverflow;
        settings.color = Color.ToColor32();
        settings.font = f;
        settings.pivot = RectTransform.Pivot;
        return settings;
    }

    /// <summary>The font's atlas was rebuilt: the glyph coordinates are stale.</summary>
    public void FontTextureChanged()
    {
        if (IsDestroyed)
        {
            FontUpdateTracker.UntrackText(this);
            return;
        }
        if (m_DisableFontTextureRebuiltCallback)
        {
            return;
        }
        // Text and settings are the same as before, so the generator has to be told that its
        // result is out of date.
        cachedSmartTextGenerator.Invalidate();
        if (!IsActive())
        {
            return;
        }
        // Inside a canvas rebuild pass the mesh is made again at once; outside one, the text is
        // only marked and a later pass does the work.
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout())
        {
            UpdateGeometry();
        }
        else
        {
            SetAllDirty();
        }
    }

    /// <summary>
    /// A palette change leaves text and settings as they were, so both generators are invalidated
    /// explicitly. Only the vertices are marked; no layout pass is requested.
    /// </summary>
    private void ColourSetChanged()
    {
        cachedSmartTextGenerator.Invalidate();
        cachedSmartTextGeneratorForLayout.Invalidate();
        SetVerticesDirty();
    }

    /// <summary>
    /// Texts with a direction of their own do not read the global mode and are skipped.
    /// </summary>
    private void FollowGlobalBidiMode()
    {
        // The direction is process-wide; a label left in a world that is no longer running has nothing to redraw.
        if (m_bidiSetting == BidiSetting.UseGlobalFlag && !IsDestroyed && SceneObject.World == World.Current)
        {
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public override Texture MainTexture
    {
        get
        {
            Font? f = font;
            if (f != null)
            {
                return f.AtlasTexture;
            }
            Material? own = base.Material;
            return own?.MainTexture ?? Texture.White;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Atlas rebuilds are not reported to a disabled text, so glyph coordinates from before can
        // be stale.
        cachedSmartTextGenerator.Invalidate();
        FontUpdateTracker.TrackText(this);
        GlobalBidiModeChanged += FollowGlobalBidiMode;
        m_subscribedPalette = MasterColourList.Instance;
        if (m_subscribedPalette != null)
        {
            // The delegate is made once and kept, so enabling again allocates nothing and
            // disabling removes the same handler.
            m_colourSetChanged ??= ColourSetChanged;
            m_subscribedPalette.OverrideSetChanged += m_colourSetChanged;
        }
    }

    protected override void OnDisabled()
    {
        FontUpdateTracker.UntrackText(this);
        GlobalBidiModeChanged -= FollowGlobalBidiMode;
        if (m_subscribedPalette != null && m_colourSetChanged != null)
        {
            m_subscribedPalette.OverrideSetChanged -= m_colourSetChanged;
            m_subscribedPalette = null;
        }
        // Checks the field, because the InlineImageRenderer property would create the child merely
        // to clear it.
        if (m_inlineImageRenderer != null && !m_inlineImageRenderer.IsDestroyed)
        {
            m_inlineImageRenderer.Clear();
        }
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Repeats what OnDisabled does; removing an absent entry or handler has no effect.
        FontUpdateTracker.UntrackText(this);
        GlobalBidiModeChanged -= FollowGlobalBidiMode;
        if (m_inlineImageRenderer != null && !m_inlineImageRenderer.IsDestroyed)
        {
            DestroyImmediate(m_inlineImageRenderer.SceneObject);
        }
        m_inlineImageRenderer = null;
    }

    protected override void UpdateGeometry()
    {
        if (font != null)
        {
            base.UpdateGeometry();
        }
        else
        {
            // Without a font nothing is drawn, not even the previous text.
            CanvasRenderer.SetMesh(null);
        }
    }

    public override void SetMaterialDirty()
    {
        base.SetMaterialDirty();
        if (IsActive())
        {
            // Consumed by UpdateInlineMaterials, which otherwise rebuilds the image materials only
            // when the stencil value differs.
            m_inlineImagesMaterialDirty = true;
        }
    }

    protected override void UpdateMaterial()
    {
        if (!IsActive())
        {
            return;
        }
        base.UpdateMaterial();
        UpdateInlineMaterials();
    }

    public override void SetClipRect(Rect clipRect, bool validRect)
    {
        base.SetClipRect(clipRect, validRect);
        // The images are drawn by a separate renderer, so it needs the same clip, or they would
        // show outside the clipped area.
        if (m_inlineImageRenderer == null || m_inlineImageRenderer.IsDestroyed)
        {
            return;
        }
        if (validRect)
        {
            m_inlineImageRenderer.EnableRectClipping(clipRect);
        }
        else
        {
            m_inlineImageRenderer.DisableRectClipping();
        }
    }

    /// <summary>
    /// Generates the glyphs for the current rect and copies them out in canvas units, with a pixel
    /// snap where allowed. The image mesh is then built with the same scale and snap, so the images
    /// stay in line with the glyphs.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        if (font == null)
        {
            toFill.Clear();
            return;
        }
        m_DisableFontTextureRebuiltCallback = true;
        try
        {
            Rect rect = RectTransform.Rect;
            SmartTextGenerationSettings settings = GetGenerationSettings(new Vector2(rect.Width, rect.Height));
            SmartTextGenerator generator = cachedSmartTextGenerator;
            generator.Populate(m_text, settings, m_imageSet);

            Vector2 pivot = GetTextAnchorPivot(m_fontData.m_Alignment);
            // Corner of the rect that is snapped: the right edge for right anchors, otherwise the
            // left; the bottom for lower anchors, otherwise the top. MiddleCenter thus uses the
            // top left corner.
            var refPoint = new Vector2(pivot.X == 1 ? rect.XMax : rect.X, pivot.Y == 0 ? rect.Y : rect.YMax);
            Vector2 rounding = SnapToScreenPixel(refPoint) - refPoint;
            // A label drawn at another scale than its canvas's (a row growing open, a popup scaling in) keeps
            // its place: the mesh outlives the transform, and a snap taken at a small scale would be far off.
            float onePixel = 1f / pixelsPerUnit;
            // The limit is one pixel in canvas units. At 2 pixels per unit that is 0.5: a snap of
            // 0.3 is applied, while 0.6 on either axis drops the snap on both.
            bool round = rounding != Vector2.Zero && MathF.Abs(rounding.X) <= onePixel && MathF.Abs(rounding.Y) <= onePixel;

            toFill.Clear();
            int n = generator.Verts.Length;
            // Must come before the span is taken, since a span over a list's storage no longer
            // follows the list once it reallocates.
            ResizeTempVerts(n);
            s_quadIndexBuffer.Resize(n / 4);
            float unitsPerPixel = 1f / pixelsPerUnit;
            UIVertex[] source = generator.Verts.Items;
            Span<UIVertex> target = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_tempVerts);
            for (int i = 0; i < n; i++)
            {
                UIVertex v = source[i];
                v.Position.X *= unitsPerPixel;
                v.Position.Y *= unitsPerPixel;
                if (round)
                {
                    v.Position.X += rounding.X;
                    v.Position.Y += rounding.Y;
                }
                target[i] = v;
            }
            toFill.AddUIVertexStream(s_tempVerts, s_quadIndexBuffer);

            // Runs even without images, so that the textures and quads of an earlier build are
            // cleared.
            InitializeInlineImageTextureList(generator.Images);
            for (int i = 0; i < generator.Images.Count; i++)
            {
                if (round)
                {
                    AddInlineImage(generator.Images[i], unitsPerPixel, rounding);
                }
                else
                {
                    AddInlineImage(generator.Images[i], unitsPerPixel);
                }
            }
            FinalizeInlineImages();
        }
        finally
        {
            // Reset even when generation throws; left set, it would make the text ignore later
            // atlas rebuilds.
            m_DisableFontTextureRebuiltCallback = false;
        }
    }

    /// <summary>
    /// Makes the count exactly n, because the whole list is passed on as the vertex stream. Growth
    /// at least doubles the capacity, so slowly lengthening texts do not reallocate each time. New
    /// slots may hold leftover data, and the caller must overwrite them.
    /// </summary>
    private static void ResizeTempVerts(int n)
    {
        if (s_tempVerts.Count > n)
        {
            s_tempVerts.RemoveRange(n, s_tempVerts.Count - n);
            return;
        }
        if (s_tempVerts.Capacity < n)
        {
            s_tempVerts.Capacity = Math.Max(n, s_tempVerts.Capacity * 2);
        }
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(s_tempVerts, n);
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth
    {
        get
        {
            if (font == null)
            {
                return 0;
            }
            // Measured with zero extents, so the current rect plays no part. The result is rounded
            // up to whole units: 101 pixels at 2 per unit is 50.5, giving 51.
            return MathF.Ceiling(cachedSmartTextGeneratorForLayout.GetPreferredWidth(m_text, GetGenerationSettings(Vector2.Zero), m_imageSet) / pixelsPerUnit);
        }
    }

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight
    {
        get
        {
            if (font == null)
            {
                return 0.00001f;
            }
            // The height is measured for the rect's current width, so that width has to be settled
            // before this is read.
            var settings = GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0));
            return cachedSmartTextGeneratorForLayout.GetPreferredHeight(m_text, settings, m_imageSet) / pixelsPerUnit + 0.00001f;
        }
    }

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    /// <summary>The triangle indices shared by every text's glyph quads: (4q, 4q+1, 4q+2) and (4q+2, 4q+3, 4q).</summary>
    public sealed class QuadIndexBuffer : List<int>
    {
        /// <summary>
        /// Number of the next quad's first vertex, kept at four for every six indices in the list;
        /// Resize continues from it when growing.
        /// </summary>
        public int m_currVertIndex;

        public QuadIndexBuffer(int quadsCapacity)
            : base(6 * quadsCapacity)
        {
        }

        /// <summary>
        /// Leaves exactly six indices per quad. Going from 1 quad to 2 appends 4, 5, 6, 6, 7, 4;
        /// going back removes them and resets the vertex number to 4. An equal size changes
        /// nothing.
        /// </summary>
        public void Resize(int quads)
        {
            int target = 6 * quads;
            if (Count > target)
            {
                RemoveRange(target, Count - target);
                m_currVertIndex = 4 * quads;
                return;
            }
            while (Count < target)
            {
                int a = m_currVertIndex;
                Add(a);
                Add(a + 1);
                Add(a + 2);
                Add(a + 2);
                Add(a + 3);
                Add(a);
                m_currVertIndex += 4;
            }
        }
    }
}
