/*
 * Sends the three steps of one offer through a test world and checks that the recorded events come
 * out in that order, each with the same description.
 */
using Corvel.Analytics;
using Tav;

namespace Game.Tests.Services;

public sealed class CtaEventTests
{
    [Fact]
    public void EveryStepOfAnOfferCarriesTheSameDescription()
    {
        using var world = new AnalyticsWorld();
        var offer = new CtaEvent("12345", CTACategory.Social, "Spotlight", "ShareDuckScreen");
        offer.Impression();
        offer.Click();
        offer.Conversion();

        var sent = world.Events.Named("CTA_Event").ToList();
        Assert.Equal(new[] { "Impression", "Click", "Conversion" }, sent.Select(e => (string)e["CountType"]));
        Assert.All(sent, e =>
        {
            Assert.Equal("12345", e["ImpressionName"]);
            Assert.Equal("Social", e["CTA_Category"]);
            Assert.Equal("Spotlight", e["CTA_SubCategory"]);
            // "Menus" and "n/a" are not passed to the constructor, so the event has to fill in
            // both itself.
            Assert.Equal("Menus", e["FlowPlacement"]);
            Assert.Equal("ShareDuckScreen", e["RecentScreen"]);
            Assert.Equal("n/a", e["RecentGameMode"]);
        });
    }
}
