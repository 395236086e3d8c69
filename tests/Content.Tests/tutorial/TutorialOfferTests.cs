/*
 * Checks the garage's tutorial offer against the save: a table of saves decides whether it shows,
 * which index is stored afterwards and how its line begins. Two further tests follow the offer
 * through the scene changes, one skipping the tutorial and one winning its first part, and come
 * back to see what the garage offers then. They start from GarageFixture, so the garage itself
 * runs before the tutorial is entered.
 */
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

    /// <summary>
    /// Turns "Car0=3;Parkour Level 0=0;Money=9000" into three SetInt calls. An empty string yields
    /// no pairs, so the store stays untouched; each value must be an integer, or int.Parse throws.
    /// </summary>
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
        // Read after the garage has run, so the row "Car2=3" shows that 3 was written to a save
        // that had no index, while null means the key is still missing.
        Assert.Equal(index, g.Store.HasKey(SaveKeys.TutorialPassIndex) ? g.Store.GetInt(SaveKeys.TutorialPassIndex) : null);
        // A hidden offer has no line to compare, so those rows check that its button can't be
        // found.
        if (shown) Assert.StartsWith(line, g.Find("TutorialOffer").Find("Line")!.GetComponent<Label>()!.Text);
        else Assert.Null(g.Engine.Ui.FindButton("Tutorial"));
    }

    [Fact]
    public void The_offer_leads_into_the_tutorial_without_traffic_and_is_gone_once_the_tutorial_is_skipped()
    {
        // The traffic flag is set beforehand, so finding it changed later shows that the way into
        // the tutorial changed it.
        using var g = new GarageFixture(seed: s => s.SetInt(SaveKeys.IsTrafficMod, SaveKeys.FlagSet));
        g.Click("Tutorial");
        // Waiting for the scene's name and a button together makes sure the welcome is up before
        // the test goes on.
        g.RunUntil(() => g.Scene.Name == GameContent.TutorialScene && g.Engine.Ui.FindButton("Skip") is not null, 20f);
        Assert.NotEqual(SaveKeys.FlagSet, g.Store.GetInt(SaveKeys.IsTrafficMod));

        g.Click("Skip");
        g.Click("To the garage");
        g.RunUntil(() => g.Scene.Name == GameContent.GarageScene && g.Engine.Ui.FindButton("Drive") is not null, 20f);
        g.Frames(2);
        Assert.False(g.Find("TutorialOffer").ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_after_the_first_part_and_coming_back_through_the_garage_resumes_at_parking()
    {
        using var g = new GarageFixture();
        g.Click("Tutorial");
        g.RunUntil(() => g.Engine.Ui.FindButton("Let's drive") is not null, 20f);
        g.Click("Let's drive");
        var tutorial = g.Engine.FindObjectOfType<Game.Tutorial.TutorialFirstPart>()!;
        var car = g.Engine.FindWithTag("Player")!.GetComponent<Platform.Physics.Rigidbody>()!;
        // Drops the car 0.6 above the object in the object's own rotation, then gives the game
        // three frames to notice it.
        void Place(Platform.Objects.GameObject o)
        {
            car.Teleport(o.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0), o.Transform.Rotation);
            g.Frames(3);
        }
        g.Click("Go");
        Place(tutorial._missionZone[0].Children[0]);
        g.Click("Start");
        g.Seconds(0.5f);
        foreach (var gate in g.Scene.Find("Missions/Levels/Parkour Level 0")!.Find("Course/Gates")!.Children)
        {
            Place(gate);
            g.Seconds(0.2f);
        }
        // The index is stored at the win, before Continue is clicked, so leaving from here keeps
        // the progress.
        Assert.Equal(1, g.Store.GetInt(SaveKeys.TutorialPassIndex));

        g.Click("Garage");
        g.RunUntil(() => g.Scene.Name == GameContent.GarageScene && g.Engine.Ui.FindButton("Tutorial") is not null, 20f);
        Assert.StartsWith("Parkour done", g.Find("TutorialOffer").Find("Line")!.GetComponent<Label>()!.Text);
        g.Click("Tutorial");
        g.RunUntil(() => g.Scene.Name == GameContent.TutorialScene && g.Engine.FindObjectOfType<Game.Tutorial.TutorialFirstPart>() is { HasBegun: true }, 20f);
        g.Frames(2);

        // With 1 stored the welcome is left out, and the second part's intro and zone are up at
        // once.
        Assert.Null(g.Engine.Ui.FindButton("Let's drive"));
        Assert.True(g.Scene.Find("TutorialCanvas/TutorialIntro1")!.ActiveInHierarchy);
        Assert.True(g.Engine.FindObjectOfType<Game.Tutorial.TutorialFirstPart>()!._missionZone[1].ActiveSelf);
    }
}
