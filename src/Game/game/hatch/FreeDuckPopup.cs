using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>The popup that carries the free common duck offer: the duck on offer, its button and a close button.</summary>
public sealed class FreeDuckPopup : UIPopup
{
    public const string ViewName = "FreeDuckPopup";
    public const string SceneName = "FreeDuckPopup";
    public const string TriggerName = "GoToFreeDuckPopup";

    public const string TitleKey = "freeduck.title";
    public const string TakeKey = "freeduck.take";
    public const string CloseKey = "freeduck.close";

    internal SpawnCommonDuckIvi? m_offer;
    internal RectTransform? m_picture;

    public SpawnCommonDuckIvi? Offer => m_offer;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<FreeDuckPopup>(SceneName, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f));
        var root = panel.SceneObject;
        var title = ViewKit.Area(root, "Title", new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.96f));
        ViewKit.ShrinkToFit(ViewKit.Localised(title, TitleKey, 60, ViewKit.TextColor));
        popup.m_picture = ViewKit.Box(root, "Picture", new Vector2(0.5f, 0.52f), new Vector2(360f, 360f));
        var picture = UIDuckImage.Build(popup.m_picture, 340f);

        var offer = root.AddComponent<SpawnCommonDuckIvi>();
        offer.HostViewName = ViewName;
        offer.m_duckImage = picture;
        offer.m_cloneButton = ViewKit.Button(ViewKit.Box(root, "Take", new Vector2(0.5f, 0.14f), new Vector2(520f, 140f)), TakeKey, SpawnCommonDuckIvi.OfferColor, offer.ButtonClicked);
        if (offer.m_cloneButton.SceneObject.Find("Caption")?.GetComponent<Corvel.UI.SmartText>() is { } caption)
        {
            caption.Color = ViewKit.TextColor;
        }
        popup.m_offer = offer;

        var close = ViewKit.Box(root, "Close", new Vector2(0.92f, 0.92f), new Vector2(110f, 110f));
        ViewKit.Button(close, CloseKey, ViewKit.ButtonColor, popup.ClosePopup, fontSize: 52);
        ViewKit.KeepClearOf(title, close);
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }
}
