using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class SpawnCommonDuckIvi
{
    /// <summary>The offer's named parts: the picture's rectangle, the duck shown in it and the offer's button.</summary>
    public sealed record ViewParts(RectTransform Picture, UIDuckImage DuckImage, TavButton CloneButton);

    /// <summary>
    /// The offer on <paramref name="host"/>, the panel of the popup named <paramref name="hostViewName"/>: the
    /// basic duck's picture in the middle and the button below it, its caption in the dark text of the offer.
    /// </summary>
    public static SpawnCommonDuckIvi Build(SceneObject host, string hostViewName)
    {
        return host.AddComponentAsleep<SpawnCommonDuckIvi>(offer =>
        {
            offer.HostViewName = hostViewName;
            offer.Parts = Lay(host, offer);
        });
    }

    private static ViewParts Lay(SceneObject host, SpawnCommonDuckIvi offer)
    {
        var pictureRect = ViewKit.Box(host, "Picture", new Vector2(0.5f, 0.52f), new Vector2(360f, 360f));
        var picture = UIDuckImage.Build(pictureRect, 340f);
        var take = ViewKit.Button(ViewKit.Box(host, "Take", new Vector2(0.5f, 0.14f), new Vector2(520f, 140f)), FreeDuckPopup.TakeKey, Palette.FreeOffer, offer.ButtonClicked);
        if (take.SceneObject.Find("Caption")?.GetComponent<Corvel.UI.SmartText>() is { } caption)
        {
            caption.Color = Palette.Text;
        }
        return new ViewParts(pictureRect, picture, take);
    }
}
