/*
 * Checks the yard's entry in the garage menu, first its place in the layout and then the trip
 * itself, there and back. Both tests start from a new GarageFixture and find buttons by their
 * labels.
 */
using CamberCity.Content.Scenes;
using CamberCity.Content.Tests.Garage;
using CamberCity.Game.Driving;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Yard;

public class YardWayTests
{
    [Fact]
    public void The_garage_menu_has_a_way_to_the_yard_above_the_buttons_it_had_and_clear_of_the_rewards_column()
    {
        using var g = new GarageFixture();
        var menu = g.Find("MainMenu").GetComponent<UIRect>()!.CanvasRect;
        // The column above it (rewards) ends at y = 600; the menu grew upward by one button and stays below that.
        Assert.InRange(menu.Y, 610f, 660f);
        // The bottom edge stays a safe margin above the end of a canvas 1080 high; Y grows
        // downward.
        Assert.Equal(1080f - UiKit.SafeMargin, menu.Y + menu.Height, 1);
        string[] order = ["Drive", "Free Roam", GarageYardBuilder.ButtonLabel, "Tuning", "Progress"];
        // Starts below any position so that the first button passes. After that each top edge must
        // lie at or under the previous bottom edge, which checks both order and overlap.
        float last = float.NegativeInfinity;
        foreach (var label in order)
        {
            var rect = g.Engine.Ui.FindButton(label)!.GetComponent<UIRect>()!.CanvasRect;
            Assert.True(rect.Y >= last, $"{label} is out of order");
            Assert.True(rect.Y >= menu.Y - 0.5f && rect.Y + rect.Height <= menu.Y + menu.Height + 0.5f, $"{label} sticks out of the menu");
            last = rect.Y + rect.Height;
        }
    }

    [Fact]
    public void Arcade_Yard_takes_the_player_to_the_yard_on_foot_and_Garage_brings_him_back_with_the_pointer_free()
    {
        using var g = new GarageFixture();
        g.Press(GarageYardBuilder.ButtonLabel, 1);
        // Gives the scene change time to finish before the scene's name is read.
        g.Seconds(2.5f);
        g.Frames(6);
        Assert.Equal(GameContent.YardScene, g.Scene.Name);
        Assert.True(g.Find("Walker").ActiveSelf);
        Assert.True(g.TextShown(YardHud.WalkHint));
        Assert.True(g.Engine.Input.CursorLocked);

        g.Press("Garage", 1);
        g.Seconds(2.5f);
        g.Frames(3);
        Assert.Equal(GameContent.GarageScene, g.Scene.Name);
        // The yard locked the cursor, so this shows the lock was released on the way back.
        Assert.False(g.Engine.Input.CursorLocked);
        Assert.NotNull(g.Engine.Ui.FindButton(GarageYardBuilder.ButtonLabel));
    }
}
