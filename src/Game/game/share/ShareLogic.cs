using System.Collections;
using System.Numerics;
using Corvel.Analytics;
using Corvel.Core.Platform;
using Corvel.Localisation;
using Corvel.Sharing;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Captures a card from the screen and shares it. <see cref="OnShare"/> reports the click of the
/// share's call to action, then shows the share dressing (laid over the capture area) and hides the
/// rest of the screen's controls for one frame; at that frame's end the drawn pixels of the capture
/// area, kept inside the screen, become a picture handed to the sharing service with the translated
/// share text and link. Without a capture area the whole screen is taken.
/// </summary>
public sealed class ShareLogic : Component
{
    public const string ShareMessageKey = "share.message";

    /// <summary>
    /// Raised with the picture's path when a share saved it as a file (where there is no share sheet to
    /// show the player that it worked); not raised when the save failed.
    /// </summary>
    public event Action<string>? Saved;
    public const string LocalStorageName = "screenshot";
    public const string FileExtension = ".png";

    /// <summary>Whole screen pixels, from the bottom-left.</summary>
    public readonly record struct PixelArea(int X, int Y, int Width, int Height);

    private static readonly Vector3[] s_worldCornersCache = new Vector3[4];

    private SceneObject[] m_shareObjects = Array.Empty<SceneObject>();
    private SceneObject[] m_nonShareObjects = Array.Empty<SceneObject>();
    private RectTransform? m_constraints;
    private RectTransform? m_shareDressingParent;
    private Camera? m_snapshotCamera;
    private (string Subcategory, string ImpressionName) m_ctaParams = (string.Empty, string.Empty);
    private Routine? m_capture;
    private bool m_dressed;

    /// <summary>Shown only while a capture is taken.</summary>
    public SceneObject[] ShareObjects
    {
        get => m_shareObjects;
        set => m_shareObjects = value ?? Array.Empty<SceneObject>();
    }

    /// <summary>Hidden while a capture is taken (the buttons around the card).</summary>
    public SceneObject[] NonShareObjects
    {
        get => m_nonShareObjects;
        set => m_nonShareObjects = value ?? Array.Empty<SceneObject>();
    }

    /// <summary>Parent of the dressing, laid over the capture area.</summary>
    public RectTransform? ShareDressingParent
    {
        get => m_shareDressingParent;
        set => m_shareDressingParent = value;
    }

    public RectTransform? Constraints => m_constraints;

    public Camera? SnapshotCamera
    {
        get => m_snapshotCamera;
        set => m_snapshotCamera = value;
    }

    public (string Subcategory, string ImpressionName) CtaParams => m_ctaParams;

    /// <summary>Whether a capture is waiting for its frame to end.</summary>
    public bool IsCapturing => m_capture is { IsRunning: true };

    public void SetCtaParams(string subcategory, string impressionName) => m_ctaParams = (subcategory ?? string.Empty, impressionName ?? string.Empty);

    /// <summary>The area to capture; null for the whole screen.</summary>
    public void SetConstraintTarget(RectTransform? rectTransform) => m_constraints = rectTransform;

    protected override void OnWake()
    {
        SetActive(m_shareObjects, false);
        m_snapshotCamera ??= GetComponentInChildren<Camera>(includeInactive: true);
    }

    // A capture cut short (the screen left in the frame of the press) must not leave the controls hidden.
    protected override void OnDisabled()
    {
        if (m_dressed)
        {
            Undress();
        }
    }

    /// <summary>The share button: one click record, then the capture. A press while a capture runs is ignored.</summary>
    public void OnShare()
    {
        if (IsCapturing)
        {
            return;
        }
        string location = global::FlowManager.Instance?.CurrentView?.ViewDefinition.SceneName ?? string.Empty;
        new CtaEvent(m_ctaParams.ImpressionName, CTACategory.Social, m_ctaParams.Subcategory, location).Click();
        m_capture = StartRoutine(Capture());
    }

    /// <summary>The axis-aligned box around the rectangle's four world corners.</summary>
    public static (Vector3 Min, Vector3 Max) GetRectTransformBounds(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        rectTransform.GetWorldCorners(s_worldCornersCache);
        var min = s_worldCornersCache[0];
        var max = min;
        for (int i = 1; i < s_worldCornersCache.Length; i++)
        {
            min = Vector3.Min(min, s_worldCornersCache[i]);
            max = Vector3.Max(max, s_worldCornersCache[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// The screen pixels (bottom-left origin) of the capture: the area's bounds seen through the snapshot
    /// camera, rounded to whole pixels and kept inside the screen; the whole screen without an area.
    /// </summary>
    public static PixelArea CaptureRectangle(RectTransform? constraints, Camera? camera, int screenWidth, int screenHeight)
    {
        if (constraints == null)
        {
            return new PixelArea(0, 0, screenWidth, screenHeight);
        }
        var (min, max) = GetRectTransformBounds(constraints);
        var a = RectTransformUtility.WorldToScreenPoint(camera, min);
        var b = RectTransformUtility.WorldToScreenPoint(camera, max);
        int x0 = ClampToScreen(MathF.Min(a.X, b.X), screenWidth);
        int y0 = ClampToScreen(MathF.Min(a.Y, b.Y), screenHeight);
        int x1 = ClampToScreen(MathF.Max(a.X, b.X), screenWidth);
        int y1 = ClampToScreen(MathF.Max(a.Y, b.Y), screenHeight);
        return new PixelArea(x0, y0, x1 - x0, y1 - y0);
    }

    private static int ClampToScreen(float value, int size)
        => float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value), 0f, size) : 0;

    private IEnumerator Capture()
    {
        m_dressed = true;
        SetActive(m_shareObjects, true);
        SetActive(m_nonShareObjects, false);
        var screen = SceneObject.World.Screen;
        var capture = CaptureRectangle(m_constraints, m_snapshotCamera, screen.Width, screen.Height);
        LayDressing();

        // The frame drawn with the dressing is read once it is complete.
        yield return WaitEndOfFrame.Instance;

        Undress();
        if (capture.Width <= 0 || capture.Height <= 0)
        {
            EngineLog.LogError($"The share area ({capture.X}, {capture.Y}, {capture.Width} by {capture.Height}) lies outside the screen; nothing is shared.");
            yield break;
        }
        var image = PlatformLayers.FrameReader.ReadPixels(capture.X, capture.Y, capture.Width, capture.Height);
        MakeOpaque(image);
        var picture = Texture.FromImage("ShareCapture", image);
        string text = LocalisationManager.Instance.Translate(ShareMessageKey);
        var platform = SocialSharing.Instance.Platform;
        string? before = (platform as SocialSharing_Stub)?.LastSavedPath;
        platform.ShareImage(picture, text, text, ShareSettings.Current.ShareLink, LocalStorageName, FileExtension);
        if (platform is SocialSharing_Stub { LastSavedPath: { } path } && path != before)
        {
            Saved?.Invoke(path);
        }
    }

    private void Undress()
    {
        m_dressed = false;
        SetActive(m_shareObjects, false);
        SetActive(m_nonShareObjects, true);
    }

    private void LayDressing()
    {
        var dressing = m_shareDressingParent;
        if (dressing == null)
        {
            return;
        }
        if (m_constraints != null)
        {
            dressing.Pivot = m_constraints.Pivot;
            dressing.AnchorMax = m_constraints.AnchorMax;
            dressing.AnchorMin = m_constraints.AnchorMin;
            dressing.OffsetMax = m_constraints.OffsetMax;
            dressing.OffsetMin = m_constraints.OffsetMin;
            return;
        }
        dressing.Pivot = new Vector2(0.5f, 0.5f);
        dressing.AnchorMin = Vector2.Zero;
        dressing.AnchorMax = Vector2.One;
        dressing.OffsetMin = Vector2.Zero;
        dressing.OffsetMax = Vector2.Zero;
    }

    // The picture is plain RGB: whatever alpha the frame held is dropped.
    private static void MakeOpaque(Engine.Image image)
    {
        var pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = pixels[i] with { A = 255 };
        }
    }

    private static void SetActive(SceneObject[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            if (obj != null && !obj.IsDestroyed)
            {
                obj.SetActive(active);
            }
        }
    }
}
