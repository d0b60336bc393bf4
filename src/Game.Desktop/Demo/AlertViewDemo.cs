using System.Collections;
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// Shows the desktop's dialog (drawn through the canvas) over a plain scene: clicking one of its three
/// buttons answers through the platform message, the choice is written on screen, and the dialog comes
/// back a moment later. Above the dialog, in the top part of the screen, a canvas shows a bar masked by a
/// stencil mask (a green frame) and a bar clipped by a rectangle mask, each overflowing its mask on both sides.
/// A press reaches the ground behind only while no dialog is up, and then says so on screen.
/// </summary>
public static class AlertViewDemo
{
    public const string SceneName = "AlertViewDemo";

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);
        var driver = new SceneObject("Alert Demo").AddComponent<AlertDemoDriver>();
        // Behind everything: touching it is only possible while no dialog covers the screen.
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxShape2D>().Size = new Vector2(100, 100);
        ground.AddComponent<GroundTouch>().Driver = driver;
        BuildMaskShowcase();
        driver.Status = BuildStatusBand();
    }

    /// <summary>Where the showcase sits, in screen pixels from the bottom-left (CI checks pixels against these).</summary>
    public static readonly Rect StencilFrame = new(40, 720, 200, 160);

    public static readonly Rect ClipWindow = new(300, 720, 200, 160);

    public const float BarWidth = 320;

    public const float BarHeight = 60;

    private static void BuildMaskShowcase()
    {
        var root = new SceneObject("Mask Showcase");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = AlertViewOverlay.SortingOrder + 1;
        root.AddComponent<DialogScale>();

        var frame = DemoLayout.Place(root, "Stencil frame", StencilFrame);
        var frameImage = frame.AddComponent<UIImage>();
        frameImage.Color = new Color(0.2f, 0.7f, 0.3f);
        frame.AddComponent<Mask>();
        Bar(frame, "Masked bar", new Color(0.9f, 0.2f, 0.2f));

        var window = DemoLayout.Place(root, "Clip window", ClipWindow);
        window.AddComponent<RectMask2D>();
        Bar(window, "Clipped bar", new Color(0.2f, 0.4f, 0.9f));
    }

    /// <summary>A band across the top of the screen, above the dialog's dimming, with the status line on it.</summary>
    private static Label BuildStatusBand()
    {
        var root = new SceneObject("Status");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = AlertViewOverlay.SortingOrder + 2;
        root.AddComponent<DialogScale>();
        var band = new SceneObject("Band");
        var bandRect = band.AddComponent<RectTransform>();
        band.SetParent(root);
        bandRect.AnchorMin = new Vector2(0, 1);
        bandRect.AnchorMax = Vector2.One;
        bandRect.Pivot = new Vector2(0.5f, 1);
        bandRect.SizeDelta = new Vector2(0, 56);
        bandRect.AnchoredPosition = Vector2.Zero;
        var image = band.AddComponent<UIImage>();
        image.Color = new Color(0.08f, 0.1f, 0.14f, 1f);
        image.RaycastTarget = false;
        var text = new SceneObject("Text");
        var textRect = text.AddComponent<RectTransform>();
        text.SetParent(band);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.OffsetMin = new Vector2(16, 0);
        textRect.OffsetMax = new Vector2(-16, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = 24;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        return label;
    }

    private static void Bar(SceneObject parent, string name, Color color)
    {
        var bar = new SceneObject(name);
        var rt = bar.AddComponent<RectTransform>();
        bar.SetParent(parent);
        rt.SizeDelta = new Vector2(BarWidth, BarHeight);
        bar.AddComponent<UIImage>().Color = color;
    }

    /// <summary>Keeps its canvas at the dialog's scale, so the showcase keeps its place beside the dialog in a large window.</summary>
    private sealed class DialogScale : Component
    {
        private Canvas? m_canvas;

        protected override void OnUpdate()
        {
            m_canvas ??= GetComponent<Canvas>();
            if (m_canvas != null)
            {
                m_canvas.ScaleFactor = AlertViewLayout.ScaleFor(Screen.Width, Screen.Height);
            }
        }
    }

    private sealed class GroundTouch : Component, IPointerPressReceiver
    {
        public AlertDemoDriver? Driver;

        public void OnPointerPressed(in PointerAction action) => Driver?.Touched();
    }

    private sealed class AlertDemoDriver : Component
    {
        private static readonly string[] s_choices = { "Hatch", "Feed", "Later" };

        private AlertView? m_alert;
        private Label? m_status;

        public Label? Status
        {
            get => m_status;
            set
            {
                m_status = value;
                SetStatus("Waiting for a choice.");
            }
        }

        protected override void OnStart()
        {
            m_alert = new AlertView(SceneObject);
            m_alert.ButtonPressed += OnPressed;
            Ask();
        }

        private void SetStatus(string text)
        {
            if (m_status != null)
            {
                m_status.Text = text;
            }
        }

        public void Touched() => SetStatus("The ground was touched.");

        private void Ask() => m_alert!.Show("An egg is warm", "It could hatch any minute now. What should the colony do?", s_choices[0], s_choices[1], s_choices[2]);

        private void OnPressed(int index)
        {
            SetStatus("You chose: " + s_choices[index]);
            StartRoutine(AskAgain());
        }

        private IEnumerator AskAgain()
        {
            yield return new WaitRealSeconds(1.5f);
            Ask();
        }
    }
}
