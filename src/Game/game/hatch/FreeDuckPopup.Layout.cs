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
        var pictureRect = ViewKit.Box(root, "Picture", new Vector2(0.5f, 0.52f), new Vector2(360f, 360f));
        var picture = UIDuckImage.Build(pictureRect, 340f);

        // The offer is a widget of its own, also shown elsewhere: its picture and button are handed to it.
        var offer = root.AddComponent<SpawnCommonDuckIvi>();
        offer.HostViewName = ViewName;
        offer.m_duckImage = picture;
        var take = ViewKit.Button(ViewKit.Box(root, "Take", new Vector2(0.5f, 0.14f), new Vector2(520f, 140f)), TakeKey, Palette.FreeOffer, offer.ButtonClicked);
        offer.m_cloneButton = take;
        if (take.SceneObject.Find("Caption")?.GetComponent<Corvel.UI.SmartText>() is { } caption)
        {
            caption.Color = Palette.Text;
        }

        var closeRect = ViewKit.Box(root, "Close", new Vector2(0.92f, 0.92f), new Vector2(110f, 110f));
        var close = ViewKit.Button(closeRect, CloseKey, Palette.Button, popup.ClosePopup, fontSize: 52);
        ViewKit.KeepClearOf(title, closeRect);
        return new ViewParts(pictureRect, offer, take, close);
    }
}
