using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class ShareDuckScreen
{
    /// <summary>Where the cards stand and how big they are (canvas units).</summary>
    public static readonly Vector2 CardAnchor = new(0.5f, 0.5f);
    public static readonly Vector2 CardSize = new(860f, 1240f);

    public const string PostcardName = "Postcard";
    public const string SpotlightName = "Spotlight";

    /// <summary>
    /// The screen's named parts: the cards in the order of the arrows, the stamp laid over a captured card,
    /// the arrows, the share and close buttons, the capture that leaves the buttons out, and the path a
    /// share saved its picture to (its line hidden until then).
    /// </summary>
    public sealed record ViewParts(
        AShareImage[] Cards,
        SceneObject Stamp,
        TavButton Previous,
        TavButton Next,
        TavButton Share,
        TavButton Close,
        ShareLogic ShareLogic,
        SmartText SavedPath);

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// The sharing screen's scene: a sky backdrop, the title, the cards (a spotlight and a postcard) in the
    /// middle with the arrows at their sides, the game's name as the dressing stamped on a captured card,
    /// and the share and close buttons. Laid out on the 1080 × 1920 reference canvas.
    /// </summary>
    public static void Build(Scene scene)
    {
        var screen = ViewKit.Root<ShareDuckScreen>(ViewName, ViewKit.ScreenSortingOrder);
        screen.Parts = Lay(screen);
        screen.ShareImages = screen.Parts.Cards;
    }

    private static ViewParts Lay(ShareDuckScreen screen)
    {
        var root = screen.SceneObject;
        ViewKit.Panel(ViewKit.Fill(root, "Backdrop"), Palette.Sky, blocksPresses: true);
        // The title and the close button keep clear of a phone's notch.
        var safe = ViewKit.SafeArea(root).SceneObject;
        ViewKit.Localised(ViewKit.Area(safe, "Title", new Vector2(0.05f, 0.9f), new Vector2(0.75f, 0.98f)), "share.title", 64, Palette.Text);

        // The cards come before the dressing, which draws over them while a capture is taken. The
        // spotlight, with the duck's name and parts, is the one a player sees first.
        var postcard = Postcard(root);
        var cards = new AShareImage[] { Spotlight(root), postcard };
        var dressing = ViewKit.Box(root, "ShareDressing", CardAnchor, CardSize);
        var stamp = ViewKit.Area(dressing.SceneObject, "Stamp", Vector2.Zero, new Vector2(1f, 0.08f));
        ViewKit.Panel(stamp, Palette.Stamp);
        ViewKit.Localised(ViewKit.Fill(stamp.SceneObject, "GameName"), "general.game_name", 44, Color.White);

        var previous = Arrow(root, "PreviousArrow", new Vector2(0.05f, 0.5f), "<lt/>", () => screen.OnBackgroundArrow(-1));
        var next = Arrow(root, "NextArrow", new Vector2(0.95f, 0.5f), "<gt/>", () => screen.OnBackgroundArrow(1));
        var share = ViewKit.Button(ViewKit.Box(root, "ShareButton", new Vector2(0.5f, 0.07f), new Vector2(520f, 140f)), "share.button", Palette.Button, screen.Share, 52);
        var close = ViewKit.Button(ViewKit.Box(safe, "CloseButton", new Vector2(0.87f, 0.94f), new Vector2(230f, 110f)), "share.close", Palette.Button, screen.Close, 38);

        // Where a share saved the picture, under the card and outside the capture; hidden until a share.
        // The path has a label of its own, read left to right whatever the language's direction.
        var savedRect = ViewKit.Area(root, "SavedLine", new Vector2(0.04f, 0.112f), new Vector2(0.96f, 0.174f));
        ViewKit.ShrinkToFit(ViewKit.Localised(ViewKit.Area(savedRect.SceneObject, "Words", new Vector2(0f, 0.5f), Vector2.One), ShareDuckScreen.SavedKey, 30, Palette.Text), oneLine: true);
        var saved = ViewKit.ShrinkToFit(ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(savedRect.SceneObject, "Path", Vector2.Zero, new Vector2(1f, 0.5f)), 30, Palette.Text)), oneLine: true);
        savedRect.SceneObject.SetActive(false);

        var holder = new SceneObject("ShareLogic");
        holder.SetActive(false);
        holder.SetParent(root);
        var logic = holder.AddComponent<ShareLogic>();
        logic.ShareObjects = new[] { stamp.SceneObject };
        logic.NonShareObjects = new[] { previous.SceneObject, next.SceneObject, share.SceneObject, close.SceneObject };
        logic.Saved += screen.ShowSaved;
        logic.ShareDressingParent = dressing;
        holder.SetActive(true);
        return new ViewParts(cards, stamp.SceneObject, previous, next, share, close, logic, saved);
    }

    private static PostcardShareImage Postcard(SceneObject root)
    {
        var card = ViewKit.Box(root, PostcardName, CardAnchor, CardSize);
        ViewKit.Panel(card, Palette.PostcardFrame);
        var paper = ViewKit.Area(card.SceneObject, "Paper", new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.97f));
        ViewKit.Panel(paper, Palette.Postcard);
        var image = card.SceneObject.AddComponent<PostcardShareImage>();
        image.UIDuck = UIDuckImage.Build(ViewKit.Area(paper.SceneObject, "Duck", new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f)), 700f, animated: false);
        image.Constraints = card;
        card.SceneObject.SetActive(false);
        return image;
    }

    private static SpotlightShareImage Spotlight(SceneObject root)
    {
        var card = ViewKit.Box(root, SpotlightName, CardAnchor, CardSize);
        ViewKit.Panel(card, Palette.SpotlightCard);
        var spot = ViewKit.Box(card.SceneObject, "Spot", new Vector2(0.5f, 0.665f), new Vector2(600f, 520f));
        ViewKit.Panel(spot, Palette.Spot);
        var image = card.SceneObject.AddComponent<SpotlightShareImage>();
        image.UIDuck = UIDuckImage.Build(ViewKit.Fill(spot.SceneObject, "Duck"), 440f, animated: false);
        image.DuckNameText = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(card.SceneObject, "Name", new Vector2(0.05f, 0.88f), new Vector2(0.95f, 0.97f)), 56, Color.White));
        image.DescriptionText = ViewKit.Text(ViewKit.Area(card.SceneObject, "Description", new Vector2(0.05f, 0.37f), new Vector2(0.95f, 0.44f)), 36, Color.White);
        image.TraitsUI = DuckTraitsUI.Build(ViewKit.Area(card.SceneObject, "Traits", new Vector2(0.12f, 0.09f), new Vector2(0.88f, 0.36f)));
        image.Constraints = card;
        return image;
    }

    private static TavButton Arrow(SceneObject root, string name, Vector2 anchor, string symbol, Action onClick)
    {
        var rect = ViewKit.Box(root, name, anchor, new Vector2(90f, 200f));
        var button = ViewKit.Button(rect, string.Empty, Palette.Button, onClick);
        ViewKit.Text(ViewKit.Fill(rect.SceneObject, "Symbol"), 72, Color.White).text = symbol;
        return button;
    }
}
