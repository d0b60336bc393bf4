using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class MainScreen
{
    internal static readonly Vector2 ButtonSize = new(250f, 100f);

    internal const int ButtonCaptionSize = 36;

    /// <summary>The screen's named parts: the row of buttons over the hedge, the book's badge and the white layer over all.</summary>
    public sealed record ViewParts(
        TavButton DuckList,
        TavButton Settings,
        TavButton FreeDuck,
        TavButton Collection,
        GrimoireBadge CollectionBadge,
        Engine.UI.Image FullScreenWhite);

    /// <summary>
    /// The screen's object in the main scene: its canvas above the colony's own labels, a row of buttons
    /// over the hedge (the colony list, settings, the collection book with its badge for what is new and
    /// the free duck's offer) and the white layer over all. Its parts are set before it wakes.
    /// </summary>
    public static MainScreen Build()
    {
        var root = ViewKit.RootObject(ViewName, ViewKit.ScreenSortingOrder);
        root.SetActive(false);
        var screen = root.AddComponent<MainScreen>();
        screen.Parts = Lay(screen);
        root.SetActive(true);
        return screen;
    }

    private static ViewParts Lay(MainScreen screen)
    {
        // The buttons keep inside the safe area, clear of a phone's notch; the white layer covers the whole screen.
        var safe = ViewKit.SafeArea(screen.SceneObject).SceneObject;
        var root = screen.SceneObject;
        var duckList = ViewKit.Button(ViewKit.Box(safe, "DuckListButton", new Vector2(0.13f, 0.9f), ButtonSize), "main.button_colony", Palette.Button, screen.OnDuckListClicked, ButtonCaptionSize);
        var settings = ViewKit.Button(ViewKit.Box(safe, "SettingsButton", new Vector2(0.376f, 0.9f), ButtonSize), "main.button_settings", Palette.Button, screen.OnSettingsClicked, ButtonCaptionSize);
        var freeDuck = ViewKit.Button(ViewKit.Box(safe, "FreeDuckButton", new Vector2(0.87f, 0.9f), ButtonSize), "main.button_free_duck", Palette.FreeDuck, screen.OnFreeDuckClicked, ButtonCaptionSize);
        // The book's badge reaches over the free duck's button, so the book is drawn after it.
        var book = ViewKit.Box(safe, "CollectionButton", new Vector2(0.623f, 0.9f), ButtonSize);
        var collection = ViewKit.Button(book, "main.button_collection", Palette.Button, screen.OnCollectionClicked, ButtonCaptionSize);
        var badge = GrimoireBadge.Build(book);
        CaptionRow.Share(safe, duckList, settings, collection, freeDuck);

        // Last, so it draws over the buttons. It hides the game; presses are held back by the loading
        // and consent popups over it, so it takes none itself.
        var white = ViewKit.Panel(ViewKit.Fill(root, "FullScreenWhite"), Color.White);
        return new ViewParts(duckList, settings, freeDuck, collection, badge, white);
    }
}
