using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class FreeDuckPopup
{
    /// <summary>The popup's named parts: the duck's picture, the offer with its button, and the close button.</summary>
    public sealed record ViewParts(RectTransform Picture, SpawnCommonDuckIvi Offer, TavButton Take, TavButton Close);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<FreeDuckPopup>(SceneName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(FreeDuckPopup popup)
    {
        var root = ViewKit.PopupFrame(popup, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f)).SceneObject;
        var title = ViewKit.Area(root, "Title", new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.96f));
        ViewKit.ShrinkToFit(ViewKit.Localised(title, TitleKey, 60, Palette.Text));
        // The offer is a widget of its own, also shown elsewhere: it builds its picture and button.
        var offer = SpawnCommonDuckIvi.Build(root, ViewName);

        var closeRect = ViewKit.Box(root, "Close", new Vector2(0.92f, 0.92f), new Vector2(110f, 110f));
        var close = ViewKit.Button(closeRect, CloseKey, Palette.Button, popup.ClosePopup, fontSize: 52);
        ViewKit.KeepClearOf(title, closeRect);
        return new ViewParts(offer.Parts.Picture, offer, offer.Parts.CloneButton, close);
    }
}
