using System.Numerics;
using Corvel.Tutorial;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// A tutorial run on its own canvas: a meadow-green screen with a tagged "play" button, and a tutorial
/// whose steps aim the dimmer at the button (a stencil hole around it, the rest darkened), show an arrow
/// above it and wait. A card with the tutorial's text sits over the dimmer. Places are in screen pixels
/// from the bottom-left of the 540 x 960 window (CI checks pixels against them).
/// </summary>
public static class TutorialDemo
{
    public const string SceneName = "TutorialDemo";
    public const string TargetTag = "play";

    public static readonly Rect Button = new(190, 420, 160, 80);

    public static readonly Rect Card = new(40, 80, 460, 160);

    public static readonly Color Background = new(0.45f, 0.7f, 0.35f);
    public static readonly Color ButtonColour = new(0.95f, 0.55f, 0.15f);
    public static readonly Color ArrowColour = new(0.95f, 0.95f, 0.3f);
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CardColour = new(0.96f, 0.96f, 0.94f);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var root = DemoLayout.Canvas("Tutorial Canvas", Background);

        // The screen the tutorial points into.
        DemoLayout.Place(root, "Stripe", new Rect(0, 700, 540, 120)).AddComponent<UIImage>().Color = new Color(0.3f, 0.55f, 0.8f);
        var button = DemoLayout.Place(root, "Play", Button);
        button.SetActive(false);
        button.AddComponent<UIImage>().Color = ButtonColour;
        var target = button.AddComponent<TutorialTarget>();
        target.TargetTag = TargetTag;
        button.SetActive(true);

        // The dimmer: three hole shapes that only mark the stencil, then the darkening fill around them.
        var overlay = DemoLayout.Place(root, "Dimmer", new Rect(0, 0, 540, 960));
        var dimmer = overlay.AddComponent<TutorialDarkenator>();
        var layer = overlay.AddComponent<CanvasGroup>();
        var box = Hole(overlay, "Box");
        var circle = Hole(overlay, "Circle");
        var box2 = Hole(overlay, "Box2");
        DemoLayout.Place(overlay, "Dim", new Rect(0, 0, 540, 960)).AddComponent<InverseStencilMaskFill>().Color = DimColour;
        dimmer.SetParts(layer, box, circle, box2);

        // The arrow pool: a template whose "down" picture stands above the target, pointing at it.
        var arrows = DemoLayout.Place(root, "Arrows", new Rect(0, 0, 540, 960)).AddComponent<TutorialArrowController>();
        var arrowObject = DemoLayout.Place(arrows.SceneObject, "Arrow", new Rect(0, 0, 10, 10));
        var arrow = arrowObject.AddComponent<TutorialArrow>();
        // Each picture's lower-left corner is given from its anchor on the target's rectangle.
        var down = Picture(arrowObject, "Down", new Vector2(0.5f, 1f), new Vector2(-20, 20), new Vector2(40, 60));
        var up = Picture(arrowObject, "Up", new Vector2(0.5f, 0f), new Vector2(-20, -80), new Vector2(40, 60));
        var left = Picture(arrowObject, "Left", new Vector2(1f, 0.5f), new Vector2(20, -20), new Vector2(60, 40));
        var right = Picture(arrowObject, "Right", new Vector2(0f, 0.5f), new Vector2(-80, -20), new Vector2(60, 40));
        arrow.SetPictures(up, down, left, right);
        arrows.Template = arrow;

        var views = new SceneObject("Tutorial Views").AddComponent<TutorialViewController>();
        views.Darkenator = dimmer;
        views.Arrows = arrows;
        views.HideAll();

        // The card with the tutorial's words, above the dimmer.
        DemoLayout.Place(root, "Card", Card).AddComponent<UIImage>().Color = CardColour;
        var words = DemoLayout.Place(root, "Card text", new Rect(Card.X + 20, Card.Y + 20, Card.Width - 40, Card.Height - 40)).AddComponent<SmartText>();
        words.font = ShippedFonts.Default;
        words.fontSize = 34;
        words.Color = new Color(0.15f, 0.15f, 0.2f);
        words.alignment = TextAnchor.MiddleCenter;
        words.text = "Tap <c=#E67F1A>Play</c> to hatch your first egg";

        var manager = TutorialManager.Instance;
        var file = System.Text.Json.JsonSerializer.Deserialize<TutorialDataFile>(TutorialJson, Resources.JsonOptions)!;
        manager.Initialise(file, new SessionSaveSystem());
        manager.Load();
        manager.Activate();
    }

    // Authored as the game's tutorial data is: steps and conditions named by their "$type".
    private const string TutorialJson = """
    {
      "m_allTutorials": [
        {
          "Name": "demo.play",
          "m_actions": [
            { "$type": "ShowDarkenatorAction", "m_targetTag": "play" },
            { "$type": "ShowArrowAction", "m_targetTag": "play", "m_orientation": "Above" },
            { "$type": "WaitForConditionAction", "m_condition": { "$type": "InvertCondition", "m_condition": { "$type": "CommentCondition" } } }
          ]
        }
      ]
    }
    """;

    private static RectTransform Hole(SceneObject overlay, string name)
    {
        var hole = DemoLayout.Place(overlay, name, new Rect(0, 0, 10, 10));
        hole.AddComponent<UIImage>().Color = new Color(1, 1, 1, 0);
        hole.AddComponent<InverseStencilMaskHole>();
        hole.SetActive(false);
        return hole.GetComponent<RectTransform>()!;
    }

    private static SceneObject Picture(SceneObject arrow, string name, Vector2 anchor, Vector2 lowerLeft, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(arrow);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = lowerLeft;
        rt.SizeDelta = size;
        obj.AddComponent<UIImage>().Color = ArrowColour;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Remembers completion for this run only, so the demonstration shows every time.</summary>
    private sealed class SessionSaveSystem : ITutorialSaveSystem
    {
        private readonly HashSet<string> m_completed = new(StringComparer.Ordinal);

        public void SaveTutorialState(string tutorialId, bool isComplete)
        {
            if (isComplete)
            {
                m_completed.Add(tutorialId);
            }
            else
            {
                m_completed.Remove(tutorialId);
            }
        }

        public void BeginBulkSave()
        {
        }

        public void EndBulkSave()
        {
        }

        public bool IsTutorialCompleted(string tutorialId) => m_completed.Contains(tutorialId);
    }
}
