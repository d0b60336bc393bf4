using System.Globalization;
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.Desktop;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// A screen laid out the way the game's screens keep clear of a notch: a canvas scaled from 1080 x 1920,
/// a safe area holding an orange header with a cream title bar and a green content panel, and behind the
/// header a backdrop that pushes its top edge back out to the screen's border. With <c>--safe-area</c>
/// the title moves down below the simulated notch while the backdrop still fills it. The window's size
/// becomes the screen's, so resizing it (a stand-in for turning a phone) lays the screen out again.
/// The bottom line shows the measured frame rate and the current insets.
/// </summary>
public static class SafeAreaDemo
{
    public const string SceneName = "SafeAreaDemo";

    /// <summary>The header's height in canvas units (half that in pixels of the 540 x 960 window).</summary>
    public const float HeaderHeight = 160f;

    public static readonly Color Backdrop = new(0.85f, 0.45f, 0.15f);
    public static readonly Color Title = new(0.96f, 0.93f, 0.82f);
    public static readonly Color Content = new(0.3f, 0.65f, 0.35f);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);

        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 1f;

        var safe = Stretch("Safe area", root, Vector2.Zero, Vector2.One);
        safe.AddComponent<TitleSafeArea>();

        var header = Stretch("Header", safe, new Vector2(0, 1), Vector2.One);
        var headerRect = header.GetComponent<RectTransform>()!;
        headerRect.Pivot = new Vector2(0.5f, 1f);
        headerRect.SizeDelta = new Vector2(0, HeaderHeight);
        var backdrop = Stretch("Header backdrop", header, Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = Backdrop;
        backdrop.AddComponent<InverseTitleSafeArea>().Edges = InverseTitleSafeArea.Edge.Left | InverseTitleSafeArea.Edge.Top | InverseTitleSafeArea.Edge.Right;
        var title = Stretch("Title bar", header, Vector2.Zero, Vector2.One);
        var titleRect = title.GetComponent<RectTransform>()!;
        titleRect.OffsetMin = new Vector2(40, 20);
        titleRect.OffsetMax = new Vector2(-40, -20);
        title.AddComponent<UIImage>().Color = Title;

        var content = Stretch("Content", safe, Vector2.Zero, Vector2.One);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.OffsetMin = new Vector2(40, 140);
        contentRect.OffsetMax = new Vector2(-40, -(HeaderHeight + 40));
        content.AddComponent<UIImage>().Color = Content;

        var status = new SceneObject("Status");
        status.AddComponent<StatusLine>();
        status.AddComponent<FPSCounter>();
    }

    private static SceneObject Stretch(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>The frame rate and the insets, drawn over the bottom of the screen.</summary>
    private sealed class StatusLine : Component, ITextTarget
    {
        private Label? m_label;
        private string? m_shownText;
        private float m_shownTop = float.NaN;
        private float m_shownBottom = float.NaN;

        public string Text { get; set; } = "measuring";

        protected override void OnStart()
        {
            var canvas = ScreenLabels.Canvas(SceneObject, "Status Canvas", 100);
            var band = ScreenLabels.Box(canvas.SceneObject, "Band", new Color(0.08f, 0.1f, 0.14f, 1f));
            var rect = band.RectTransform;
            rect.AnchorMax = new Vector2(1, 0);
            rect.SizeDelta = new Vector2(0, 44);
            m_label = ScreenLabels.Text(band.SceneObject, "Line", 20, Color.White, TextAnchor.MiddleLeft);
            var line = m_label.RectTransform;
            line.AnchorMax = Vector2.One;
            line.OffsetMin = new Vector2(16, 0);
            line.OffsetMax = new Vector2(-16, 0);
        }

        protected override void OnUpdate()
        {
            var e = ScreenSafeAreaChecker.SafeAreaRatio;
            if (m_label == null || (ReferenceEquals(Text, m_shownText) && e.TopOffset == m_shownTop && e.BottomOffset == m_shownBottom))
            {
                return;
            }
            m_shownText = Text;
            m_shownTop = e.TopOffset;
            m_shownBottom = e.BottomOffset;
            m_label.Text = string.Format(CultureInfo.InvariantCulture, "{0}   top {1:P1}  bottom {2:P1}", Text, e.TopOffset, e.BottomOffset);
        }
    }
}
