/*
 * Checks the text of the panel that shows a car's drift, drive and jump totals. The test selects
 * car 5, loads a counter and a panel with three labels, then changes the stored totals and
 * switches the panel off and on. The labels must keep their old text until that reopening.
 */
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Driving;

public class RideDashboardValueTests
{
    [Fact]
    public void Shows_the_three_totals_of_the_current_car_each_time_it_opens()
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected strings use a decimal point, so the culture is pinned for the test and
        // restored in the finally block even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var f = new GameFixture();
            f.Store.SetInt(SaveKeys.CarId, 5);
            RideDashboardValue? panel = null;
            f.Engine.Scenes.Register("t", s =>
            {
                s.CreateObject("counter").AddComponent<KilometersCounter>();
                var o = s.CreateObject("panel");
                panel = o.AddComponent<RideDashboardValue>();
                panel._driftText = o.CreateChild("drift").AddComponent<Label>();
                panel._driveText = o.CreateChild("drive").AddComponent<Label>();
                panel._jumpText = o.CreateChild("jump").AddComponent<Label>();
            });
            f.Engine.Scenes.LoadScene("t");
            f.Frames(1);
            Assert.Equal("0.00<color=#FF9827>KM", panel!._driftText!.Text);
            Assert.Equal("0.00<color=#FF9827>KM", panel._driveText!.Text);
            Assert.Equal("0.00<color=#FF9827>KM", panel._jumpText!.Text);

            f.Store.SetFloat("5DriftKM", 1.005f);
            f.Store.SetFloat("5TraveledKM", 12.349f);
            f.Store.SetFloat("5JumpKM", 0.5f);
            f.Frames(1);
            Assert.Equal("0.00<color=#FF9827>KM", panel._driveText.Text); // it does not tick while open

            panel.GameObject.SetActive(false);
            // No frame runs between this and the checks, so activation itself must refresh the
            // labels.
            panel.GameObject.SetActive(true);
            Assert.Equal("12.35<color=#FF9827>KM", panel._driveText.Text);
            Assert.Equal("0.50<color=#FF9827>KM", panel._jumpText.Text);
            // 1.005 has no exact float form and sits on a rounding boundary, so either 1.00 or
            // 1.01 is accepted.
            Assert.StartsWith("1.0", panel._driftText.Text);
            Assert.Equal("KM", panel._driveText.PlainText[^2..]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
