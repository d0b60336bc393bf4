/*
 * Drives the colony list popup in a running game world and checks its rows, its count, the
 * sacrifice of ticked ducks and the way from a row to that duck's own popup. Each test builds its
 * own DuckViewsWorld, sets up the ducks, opens the list with OpenList and then presses its
 * controls or changes the ducks behind it. Closing a popup or moving to another view takes frames,
 * so Settle has to run before the result is checked or the list is opened again. Rows are compared
 * with w.Toys.DuckList, whose order they must follow.
 */
using System.Numerics;
using Corvel.Core.Logging;
using Corvel.Localisation;
using Engine;
using Game.Tests.Localisation;
using Tav;
using Xunit;

namespace Game.Tests.Views.Duck;

public sealed class ColonyListPopupTests
{
    /// <summary>
    /// The popup object is kept between entries while its rows are rebuilt, so a second entry is
    /// checked too: rows left over from the first would show up as extra children of the content.
    /// </summary>
    [Fact]
    public void EachEntryListsEveryMainAreaDuckOnceInListOrderWithTheCount()
    {
        using var w = new DuckViewsWorld();
        var ducks = w.Ducks(7);
        var list = w.OpenList();

        Assert.Equal(w.Toys.DuckList, list.Items.Select(i => i.Duck));
        // The last five characters are the padded numbers with their slash, "07/" and two digits
        // for seven ducks, so the translated word in front plays no part here.
        Assert.Equal(LocalisationUtils.OutOfPadded(w.Toys.DuckList.Count, w.Toys.Parameters.DuckMaxLimit), list.Parts.Count.Text[^5..]);
        Assert.Equal(ducks[0].DuckName, list.Items[0].NameLabel!.text);
        Assert.Equal(1f, list.Parts.List.VerticalNormalizedPosition);
        // Each row, a copy of one template, draws its own duck: its picture shows the duck's head, not the placeholder.
        foreach (var item in list.Items)
        {
            // Only enabled images count below, so a head sprite sitting on a switched-off image
            // would not pass.
            var images = new List<Engine.UI.Image>();
            item.SceneObject.GetComponentsInChildren(images);
            Assert.Contains(item.Duck!.DNA!.HeadTrait!.GetSprite, images.Where(i => i.Enabled).Select(i => i.Sprite));
        }

        list.ClosePopup();
        w.Settle();
        var again = w.OpenList();
        Assert.Same(list, again);
        Assert.Equal(w.Toys.DuckList, again.Items.Select(i => i.Duck));
        // The rows of the first entry are gone from the list's content.
        Assert.Equal(w.Toys.DuckList.Count, again.Parts.List.Content!.SceneObject.Children.Count(c => !c.IsDestroyed));
    }

    /// <summary>
    /// The language changes while the popup is closed, so the label must be translated anew on
    /// entry. No duck comes or goes, so the five characters of the count stay as they were and only
    /// the word before them differs.
    /// </summary>
    [Fact]
    public void ALanguageChosenWhileTheListWasClosedReachesItsCountOnTheNextEntry()
    {
        using var w = new DuckViewsWorld();
        w.Ducks(2);
        var list = w.OpenList();
        string english = list.Parts.Count.Text;
        list.ClosePopup();
        w.Settle();

        Assert.True(w.Host.LoadLanguage("french"));
        list = w.OpenList();

        Assert.Equal(LocalisationManager.Instance.Translate("colony.label_ducks") + " " + english[^5..], list.Parts.Count.Text);
        // Without this the test would also pass if the language had not changed, as both sides
        // above would then be English.
        Assert.NotEqual(english, list.Parts.Count.Text);
    }

    /// <summary>
    /// The button is live only with at least one row ticked and at least one left unticked. The
    /// test goes from no rows at all to two rows with none, one, both and again one ticked.
    /// </summary>
    [Fact]
    public void TheSacrificeButtonIsGreyAndDeadWhileNoRowOrEveryRowIsTickedOrThereAreNone()
    {
        using var w = new DuckViewsWorld();
        // The copy is needed because KillDuck takes ducks out of DuckList, and a list must not
        // change while it is being enumerated.
        foreach (var duck in w.Toys.DuckList.ToArray())
        {
            w.Toys.KillDuck(duck);
        }
        var list = w.OpenList();
        var button = list.Parts.Sacrifice;
        Assert.Empty(list.Items);
        Assert.False(button.Interactable);
        Assert.Equal(ColonyListPopup.DisabledColor, button.TargetGraphic!.Color);
        list.ClosePopup();
        w.Settle();

        w.Ducks(2);
        list = w.OpenList();
        // Nothing ticked: nothing to send, so no question to ask.
        Assert.False(button.Interactable);
        Assert.Equal(ColonyListPopup.DisabledColor, button.TargetGraphic!.Color);
        // The tap shows that the button is dead and not merely grey: a press must not bring up the
        // confirmation.
        w.Tap(button);
        Assert.False(list.Parts.Confirm.ActiveSelf);

        w.Tap(list.Items[0].TickBox!);
        Assert.True(button.Interactable);
        Assert.Equal(ColonyListPopup.SacrificeColor, button.TargetGraphic!.Color);
        w.Tap(list.Items[1].TickBox!);
        Assert.True(list.Items.All(i => i.IsChecked));
        Assert.False(button.Interactable);
        Assert.Equal(ColonyListPopup.DisabledColor, button.TargetGraphic.Color);
        w.Tap(button);
        Assert.False(list.Parts.Confirm.ActiveSelf);

        w.Tap(list.Items[1].TickBox!);
        Assert.True(button.Interactable);
        Assert.Equal(ColonyListPopup.SacrificeColor, button.TargetGraphic.Color);
    }

    [Fact]
    public void ConfirmingSacrificesExactlyTheTickedDucksInListOrderAndCloses()
    {
        using var w = new DuckViewsWorld();
        // Tops the main area up to ten ducks, so that three sacrificed leave the seven expected
        // below.
        w.Ducks(10 - w.Toys.DuckList.Count);
        var list = w.OpenList();
        var ticked = new[] { 1, 4, 8 }.Select(i => list.Items[i]).ToList();
        // Rows below the view cannot be pressed; their boxes are ticked directly.
        w.Tap(ticked[0].TickBox!);
        ticked[1].TickBox!.IsOn = true;
        ticked[2].TickBox!.IsOn = true;
        var gone = new List<DuckV2>();
        // Records each duck as its event fires, so the comparison below covers the order as well
        // as which ducks went.
        DuckHoleV2.Instance.OnDuckSacrificed += gone.Add;

        w.Tap(list.Parts.Sacrifice);
        Assert.True(list.Parts.Confirm.ActiveSelf);
        w.Tap(list.Parts.Yes);
        w.Settle();

        Assert.Equal(ticked.Select(i => i.Duck), gone);
        Assert.Equal(7, w.Toys.DuckList.Count);
        Assert.DoesNotContain(w.Toys.DuckList, d => gone.Contains(d));
        Assert.StartsWith("07/", list.Parts.Count.Text[^5..]);
        Assert.False(list.Parts.Confirm.ActiveSelf);
        Assert.Empty(w.Flow.PopupStack);
    }

    /// <summary>
    /// Ticking all rows but one is allowed by the button. Once the unticked duck is gone, the
    /// ticked ones are the whole colony, so confirming must take none of them, log a warning and
    /// leave the list open.
    /// </summary>
    [Fact]
    public void TheConfirmationNeverEmptiesTheColony()
    {
        using var w = new DuckViewsWorld();
        w.Ducks(3);
        var list = w.OpenList();
        foreach (var item in list.Items.Skip(1))
        {
            item.TickBox!.IsOn = true;
        }
        // The one duck left unticked leaves the colony some other way while the list is open.
        w.Toys.KillDuck(list.Items[0].Duck!);
        // Read after the kill, so only a sacrifice could make the later count smaller.
        int before = w.Toys.DuckList.Count;
        w.Tap(list.Parts.Sacrifice);
        w.Tap(list.Parts.Yes);
        w.Settle();

        Assert.Equal(before, w.Toys.DuckList.Count);
        Assert.Same(list, w.Flow.GetTopMostPopup());
        Assert.True(w.Host.Log!.Contains(LogSeverity.Warning, "would have sacrificed every duck"));
    }

    [Fact]
    public void ARowFollowsItsDucksNameAndOpensItsPopup()
    {
        using var w = new DuckViewsWorld();
        var ducks = w.Ducks(2);
        var list = w.OpenList();
        var row = list.Items.Single(i => i.Duck == ducks[1]);

        ducks[1].DuckName = "<s=9>Big</s>";
        // The label reads markup, so the angle brackets of a name are escaped and appear as typed.
        Assert.Equal("<lt/>s=9<gt/>Big<lt/>/s<gt/>", row.NameLabel!.text);
        ducks[1].DuckName = string.Empty;
        // An empty name does not stay empty: DuckName gives back the numbered name, and the row
        // shows that.
        Assert.Equal(ducks[1].DuckName, row.NameLabel.text);
        Assert.StartsWith("Duck #", row.NameLabel.text);

        w.Tap(row.Button!);
        w.Settle();
        var info = Assert.IsType<DuckInfoPopup>(w.Flow.GetTopMostPopup());
        Assert.Same(ducks[1], info.Duck);
        Assert.Contains("GoToDuckInfoPopup", w.World.Triggers);
        // The information popup draws over the list.
        Assert.True(info.GetComponent<Engine.UI.Canvas>()!.SortingOrder > list.GetComponent<Engine.UI.Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// Each case taps one row, so a row wired to its neighbour's duck fails at its own index.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachRowOpensItsOwnDuckOnEveryEntry(int index)
    {
        using var w = new DuckViewsWorld();
        var ducks = w.Ducks(3);
        for (int entry = 0; entry < 2; entry++) // the rows are made anew on the second entry
        {
            var list = w.OpenList();
            w.Tap(list.Items[index].Button!);
            w.Settle();
            var info = Assert.IsType<DuckInfoPopup>(w.Flow.GetTopMostPopup());
            Assert.Same(ducks[index], info.Duck);
            // Closes the information popup and the list beneath it, so the second round enters the
            // list afresh.
            w.Flow.CloseAllPopups(false);
            w.Settle();
        }
    }
}
