using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class ColonyListPopup
{
    /// <summary>The sacrifice button's colour when it can be pressed, and the engine's grey when not.</summary>
    public static readonly Color SacrificeColor = Palette.Sacrifice;
    public static readonly Color DisabledColor = Palette.Disabled;
    public static readonly Color CancelColor = Palette.SecondaryButton;

    private static readonly Vector2 AnswerSize = new(320f, 120f);

    /// <summary>
    /// The popup's named parts: the close button, the count over the cap, the scrolling list and the row
    /// every duck's row is copied from, the sacrifice button, and the confirmation with its two answers.
    /// </summary>
    public sealed record ViewParts(
        TavButton Close,
        DuckLimitUI Count,
        ScrollRect List,
        ColonyListItem RowTemplate,
        TavButton Sacrifice,
        SceneObject Confirm,
        TavButton Yes,
        TavButton No);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<ColonyListPopup>(ViewName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(ColonyListPopup popup)
    {
        var root = ViewKit.PopupFrame(popup, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.94f)).SceneObject;

        ViewKit.Localised(ViewKit.Area(root, "Title", new Vector2(0.05f, 0.935f), new Vector2(0.8f, 0.99f)), "colony.list_title", 64, Palette.Text);
        var close = ViewKit.Button(ViewKit.Box(root, "Close", new Vector2(0.9f, 0.962f), new Vector2(150f, 90f)), "colony.list_close", Palette.Button, popup.ClosePopup, 36);
        var count = DuckLimitUI.Build(root, "Count", "colony.label_ducks", new Vector2(0.5f, 0.93f), 44f, maxWidthShare: 0.6f);

        var list = ViewKit.Area(root, "List", new Vector2(0.03f, 0.13f), new Vector2(0.97f, 0.87f)).SceneObject;
        ViewKit.Panel(ViewKit.Fill(list, "ListBackground"), Palette.ListBackground);
        var scroll = ViewKit.ScrollList(ViewKit.Fill(list, "Scroll"));

        var sacrifice = ViewKit.Button(ViewKit.Box(root, "Sacrifice", new Vector2(0.5f, 0.065f), new Vector2(560f, 130f)), "colony.list_sacrifice", Palette.Sacrifice, popup.OnSacrifice, 50);

        // The confirmation covers the popup, so nothing behind it can be pressed while it asks.
        var confirm = ViewKit.Fill(root, "Confirm");
        ViewKit.Panel(confirm, Palette.Backdrop, blocksPresses: true);
        var ask = ViewKit.Area(confirm.SceneObject, "Panel", new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f));
        ViewKit.Panel(ask, Palette.Panel, blocksPresses: true);
        ViewKit.Localised(ViewKit.Area(ask.SceneObject, "Question", new Vector2(0.06f, 0.4f), new Vector2(0.94f, 0.94f)), "colony.list_confirm_text", 46, Palette.Text);
        var yes = ViewKit.Button(ViewKit.Box(ask.SceneObject, "Yes", new Vector2(0.28f, 0.2f), AnswerSize), "colony.list_confirm", Palette.Sacrifice, popup.OnSacrificeConfirm, 40);
        var no = ViewKit.Button(ViewKit.Box(ask.SceneObject, "No", new Vector2(0.72f, 0.2f), AnswerSize), "colony.list_cancel", Palette.SecondaryButton, popup.OnSacrificeCancel, 40);
        CaptionRow.Share(ask.SceneObject, yes, no);
        confirm.SceneObject.SetActive(false);

        var template = ColonyListItem.BuildTemplate(popup.SceneObject);
        return new ViewParts(close, count, scroll, template, sacrifice, confirm.SceneObject, yes, no);
    }
}
