/*
 * Holds the table of demonstrations and answers lookups by name. Each entry pairs its texts with a
 * Register action and the name of a scene; building the table stores those actions without running
 * them. Entries for the game's own views come from factories such as GameViewDemo.Create, which
 * wrap an opening action so that it runs only after the main screen has settled. Find and
 * PrintList both read this one list, so a new entry becomes findable and printed together.
 */
namespace Tav.Desktop.Demo;

/// <summary>
/// The demonstrations the executable can show instead of the colony (<c>--demo NAME</c>), one
/// feature at a time; <c>--demo list</c> prints them.
/// </summary>
public static class DemoScenes
{
    /// <summary>One demonstration; <paramref name="Configure"/> may change how the window runs it.</summary>
    public sealed record Demo(string Name, string Description, Action Register, string SceneName, Action<Engine.Desktop.DesktopOptions>? Configure = null);

    /// <summary>
    /// The order here is the order PrintList writes. Names should differ even when case is ignored,
    /// because Find returns the first match and a later duplicate could not be reached. The factory
    /// calls run while this class initialises, before a game exists, so anything needing
    /// FlowManager or GameContext belongs inside the action passed along, as the "quit" entry does.
    /// </summary>
    private static readonly List<Demo> s_demos = new()
    {
        new Demo("alert", "the desktop dialog drawn through the canvas, over a stencil-masked and a clipped element", AlertViewDemo.Register, AlertViewDemo.SceneName),
        new Demo("text", "canvas labels in the shipped font (Latin, Arabic, Thai, Chinese, Korean) stacked by layout groups, and one of 20,000 characters", TextDemo.Register, TextDemo.SceneName),
        new Demo("safearea", "a title kept inside the safe area (try --safe-area 0,90,0,0) with its backdrop reaching the screen's top, and the frame rate; resizing the window stands in for a rotation", SafeAreaDemo.Register, SafeAreaDemo.SceneName),
        new Demo("widgets", "the canvas widgets: a button, a toggle, a slider, a name field and a scroll view with a scrollbar", WidgetsDemo.Register, WidgetsDemo.SceneName),
        new Demo("masks", "a sliced frame, a bar filled through its caps, an overlay with a stencil hole and a list faded by a soft mask", MasksDemo.Register, MasksDemo.SceneName),
        new Demo("tutorial", "a tutorial step: the dimmer with a hole around a tagged button, an arrow above it and a card", TutorialDemo.Register, TutorialDemo.SceneName),
        new Demo("effects", "the engine's effects: a shadow coloured from the palette, outlines on a panel and on text, a particle fountain and the three per-character text fades held half way", EffectsDemo.Register, EffectsDemo.SceneName),
        new Demo("smarttext", "rich-text labels: a colour tag, an inline picture, a right-to-left Arabic line and best fit", SmartTextDemo.Register, SmartTextDemo.SceneName),
        GameViewDemo.Create("quit", "the question whether to leave the game, over the colony, as the back key (Escape) asks it", static () => FlowManager.Instance!.Trigger(MainScreen.QuitTrigger, null)),
        new Demo("scrollgrid", "a scroll grid of 1,000 duck cards opened in the middle; only the rows in view hold cards, handed on as they scroll, and a drag ends in a snap to the nearest row", ScrollGridDemo.Register, ScrollGridDemo.SceneName),
        SettingsDemos.Settings(),
        SettingsDemos.DarkMode(),
        SettingsDemos.Language(),
        HatchDemos.Egg(),
        HatchDemos.Reveal(),
        HatchDemos.FamilyTree(),
        HatchDemos.FreeDuck(),
        DuckViewDemos.ColonyList(),
        DuckViewDemos.DuckInfo(),
        ShareDemo.Create(),
        BookDemo.CreateBook(),
        BookDemo.CreateAchievements(),
        BookDemo.CreateStats(),
        PromptDemos.Credits(),
        PromptDemos.SetInfo(),
        PromptDemos.Upgrade(),
        PromptDemos.Toast(),
    };

    /// <summary>
    /// A read-only view of the same list, not a copy.
    /// </summary>
    public static IReadOnlyList<Demo> All => s_demos;

    /// <summary>
    /// Ignores case, so "TEXT" finds "text"; the result is null when no name matches.
    /// </summary>
    public static Demo? Find(string name) => s_demos.Find(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));

    public static void PrintList(TextWriter output)
    {
        output.WriteLine("Demonstrations (--demo NAME):");
        // The first pass finds the longest name, so the second can pad all names to it and line up
        // the descriptions. With a longest name of 10 letters, "egg" would get 7 spaces of padding
        // plus the one separating space.
        int width = 0;
        foreach (var demo in s_demos)
        {
            width = Math.Max(width, demo.Name.Length);
        }
        foreach (var demo in s_demos)
        {
            output.WriteLine($"  {demo.Name.PadRight(width)} {demo.Description}");
        }
    }
}
