using CamberCity.Content.Tests.Garage;
using CamberCity.Game.Core;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Tutorial;

/// <summary>The garage's way into the tutorial: for whom it shows, what it says, and where it leads.</summary>
public class TutorialOfferTests
{
    public static TheoryData<string, bool, int?, string> Saves => new()
    {
        // what the save holds                       shown  stored index after   line begins
        { "",                                         true,  null, "Three short missions" },
        { "TutorialPassIndex=0",                      true,  0,    "Three short missions" },
        { "TutorialPassIndex=1",                      true,  1,    "Parkour done" },
        { "TutorialPassIndex=2",                      true,  2,    "Two down" },
        { "TutorialPassIndex=3",                      false, 3,    "" },
        // Played before the tutorial existed: a mission won or a car bought counts the tutorial as done.
        { "Parking Level 4=3",                        false, 3,    "" },
        { "StreetX Level 19=3",                       false, 3,    "" },
        { "Car2=3",                                   false, 3,    "" },
        // The free car alone, a mission merely tried, or money alone are no sign of having played.
        { "Car0=3;Parkour Level 0=0;Money=9000",      true,  null, "Three short missions" },
        // Begun in this version: the tutorial's own index counts, whatever else was won meanwhile.
        { "TutorialPassIndex=1;Car2=3",               true,  1,    "Parkour done" },
    };

    private static void Seed(KeyValueStore store, string keys)
    {
        foreach (var pair in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            store.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_garage_offers_the_tutorial_to_those_who_have_not_done_it(string keys, bool shown, int? index, string line)
    {
        using var g = new GarageFixture(seed: s => Seed(s, keys));
        g.Frames(2);

        Assert.Equal(shown, g.Find("TutorialOffer").ActiveInHierarchy);
        Assert.Equal(index, g.Store.HasKey(SaveKeys.TutorialPassIndex) ? g.Store.GetInt(SaveKeys.TutorialPassIndex) : null);
        if (shown) Assert.StartsWith(line, g.Find("TutorialOffer").Find("Line")!.GetComponent<Label>()!.Text);
        else Assert.Null(g.Engine.Ui.FindButton("Tutorial"));
    }

    [Fact]
    public void The_offer_leads_into_the_tutorial_without_traffic_and_is_gone_once_the_tutorial_is_skipped()
    {
        using var g = new GarageFixture(seed: s => s.SetInt(SaveKeys.IsTrafficMod, SaveKeys.FlagSet));
        g.Click("Tutorial");
        g.RunUntil(() => g.Scene.Name == GameContent.TutorialScene && g.Engine.Ui.FindButton("Skip") is not null, 20f);
        Assert.NotEqual(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.IsTrafficMod));

        g.Click("Skip");
        g.Click("To the garage");
        g.RunUntil(() => g.Scene.Name == GameContent.GarageScene && g.Engine.Ui.FindButton("Drive") is not null, 20f);
        g.Frames(2);
        Assert.False(g.Find("TutorialOffer").ActiveInHierarchy);
    }
}
