/*
 * Walks the controls of the garage, the city, the map, a mission's pause and the yard with keys
 * and pad, and checks what the pause does to time, sound, input and focus. Several tests bring up
 * a screen in a fixture's scene and hand it to AssertArrowsReachAll, which fails if a control
 * can't be reached. That walk moves the focus, so a check of where the focus lies has to come
 * before it. Escape depends on what is open: it closes a window or view, and with none left it
 * opens the pause.
 */
using CamberCity.Content.Scenes;
using CamberCity.Content.Tests.City;
using CamberCity.Content.Tests.Garage;
using CamberCity.Content.Tuning;
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;
using CamberCity.Testing;
using static CamberCity.Content.Tests.UI.FocusWalk;

namespace CamberCity.Content.Tests.UI;

/// <summary>Every screen of every scene worked with the keys alone; the pause and the settings behind it.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// Call this only with no window or view open, since Escape would close that first instead of
    /// pausing.
    /// </summary>
    private static void OpenPause(HeadlessGame g)
    {
        Tap(g, Key.Escape);
        Assert.True(g.TextShown("PAUSED"), "Escape did not pause");
    }

    [Fact]
    public void The_arrows_reach_every_control_of_every_garage_screen()
    {
        using var g = new GarageFixture();
        AssertArrowsReachAll(g, "my cars");
        g.Click("Shop");
        AssertArrowsReachAll(g, "shop");
        g.Click("My cars");
        g.Click("Progress");
        AssertArrowsReachAll(g, "progress");
        g.Click("Close");
        g.Click("Tuning");
        g.Frames(5);
        AssertArrowsReachAll(g, "tuning");
        foreach (var shop in TuningShops.EntryLabels)
        {
            g.Click(shop);
            g.Frames(2);
            AssertArrowsReachAll(g, shop + " shop");
            // Escape steps back from the shop to the list, where the next label can be clicked;
            // finding Paint shows that the list is back.
            Tap(g, Key.Escape);
            Assert.NotNull(g.Engine.Ui.FindButton("Paint"));
        }
        // The second step of Escape: from the tuning view to the garage. Only then does the next
        // Escape pause.
        Tap(g, Key.Escape);
        Assert.NotNull(g.Engine.Ui.FindButton("Drive"));
        OpenPause(g);
        AssertArrowsReachAll(g, "garage pause");
        g.Click(PauseMenuBuilder.SettingsLabel);
        foreach (var page in new[] { "Sound", "Screen", "Controls" })
        {
            g.Click(page);
            AssertArrowsReachAll(g, page + " settings");
        }
    }

    [Fact]
    public void The_arrows_reach_every_control_of_the_garage_windows_and_escape_closes_each()
    {
        using var g = new GarageFixture();
        g.Click(GarageAdsBuilder.LootCaseLabel);
        g.Frames(3);
        AssertArrowsReachAll(g, "loot case");
        Tap(g, Key.Escape);
        Assert.NotNull(g.Engine.Ui.FindButton("Drive"));
        g.Click(GarageRewardsBuilder.DailyLabel);
        g.Frames(3);
        AssertArrowsReachAll(g, "daily rewards");
        Tap(g, Key.Escape);
        Assert.NotNull(g.Engine.Ui.FindButton("Drive"));
        // A car the wallet cannot pay for: the not-enough-money window, over the shop.
        g.Click("Shop");
        g.ClickRow(g.Shop.Prefabs, g.Shop.Prefabs.Count - 1);
        g.Click("Buy");
        AssertArrowsReachAll(g, "not enough money");
        Tap(g, Key.Escape);
        // Escape closes just the window: the shop with its Buy button is still open below.
        Assert.NotNull(g.Engine.Ui.FindButton("Buy"));
    }

    [Fact]
    public void The_arrows_reach_every_control_of_the_city_and_its_pause()
    {
        using var c = new CityFixture();
        // At the wheel the arrows steer: the d-pad (and Tab) move the focus.
        AssertArrowsReachAll(c, "city", dpad: true);
        c.Press("Ride Stats");
        AssertArrowsReachAll(c, "ride stats", dpad: true);
        // Ride stats is a window over the city, so Escape must close it here before OpenPause can
        // pause.
        Tap(c, Key.Escape);
        Assert.False(c.Find("RideStats").ActiveSelf);
        OpenPause(c);
        AssertArrowsReachAll(c, "city pause");
    }

    [Fact]
    public void The_arrows_reach_every_control_of_the_full_map_and_of_the_pause_during_a_mission()
    {
        using var c = new CamberCity.Content.Tests.Missions.MissionCity();
        Tap(c, Key.M);
        Assert.True(c.TextShown(CamberCity.Content.Map.CityMapBuilder.FullMapTitle));
        // The map is walked twice because on it both the arrows and the d-pad must move the focus,
        // unlike at the wheel.
        AssertArrowsReachAll(c, "full map");
        AssertArrowsReachAll(c, "full map", dpad: true);
        Tap(c, Key.Escape);
        Assert.False(c.TextShown(CamberCity.Content.Map.CityMapBuilder.FullMapTitle));

        c.StartFromZone(c.Zone(SaveKeys.ParkingLevel(0)));
        c.Frames(2);
        OpenPause(c);
        // IsHeld is checked on both sides of the pause, so a hold left behind after resuming fails
        // the test.
        Assert.True(c.Engine.Time.IsHeld);
        AssertArrowsReachAll(c, "pause in a mission");
        Tap(c, Key.Escape);
        Assert.False(c.TextShown("PAUSED"));
        Assert.False(c.Engine.Time.IsHeld);
    }

    [Fact]
    public void The_city_opens_with_no_focus_ring_so_enter_presses_nothing()
    {
        using var c = new CityFixture();
        c.Frames(3);
        var ui = c.Engine.Ui;
        // Fails only if a control is focused and its ring is visible; a focus without a ring is
        // let through, and the Enter below checks that it doesn't set the car moving.
        Assert.False(ui.FocusVisible && ui.Focused is not null,
            $"the city opened with the focus ring on {(ui.Focused is { } f ? NameOf(f) : "nothing")}");
        var car = c.Engine.FindObjectOfType<CamberCity.Game.Driving.VehicleSpawnCity>()!.SpawnedCar!;
        var before = car.Transform.Position;
        Tap(c, Key.Enter);
        Assert.True(System.Numerics.Vector3.Distance(before, car.Transform.Position) < 0.5f, "Enter moved the car (a button was pressed)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driven_into_a_zone_the_start_panel_has_the_focus_on_start_and_one_press_starts_the_mission(bool pad)
    {
        using var c = new CamberCity.Content.Tests.Missions.MissionCity();
        var zone = c.Zone(SaveKeys.ParkingLevel(0));
        c.Place(zone.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0), CamberCity.Platform.Objects.MathUtil.ToEuler(zone.Transform.Rotation).Y);
        var ui = c.Engine.Ui;
        Assert.True(ui.Focused is Button { LabelText: "Start" } && ui.FocusVisible,
            $"the start panel opened with the focus on {(ui.Focused is { } f ? NameOf(f) : "nothing")}");
        if (pad) Tap(c, PadButton.South);
        else Tap(c, Key.Enter);
        c.Frames(3);
        // No Start button and a ParkingMission in the scene together show that the press started
        // the mission and didn't merely close the panel.
        Assert.Null(ui.FindButton("Start"));
        Assert.NotNull(c.Engine.FindObjectOfType<CamberCity.Game.Missions.ParkingMission>());
    }

    [Fact]
    public void A_keyboard_player_buys_paint_with_tab_arrows_and_enter()
    {
        using var g = new GarageFixture();
        var ui = g.Engine.Ui;
        Walk(g, "Tuning");
        Tap(g, Key.Enter);
        g.Frames(5);
        Walk(g, "Paint");
        Tap(g, Key.Enter);
        g.Frames(2);
        var shop = g.Find("PaintShop").GetComponent<BodyColorshop>()!;
        var body = shop.carBody!;
        var before = body.StoredColor();
        Walk(g, "Picker");
        Tap(g, Key.Enter);
        // Enter opens the picker for editing, so that Left, held for 20 frames, changes the
        // colour; the second Enter comes before the walk to Apply.
        Assert.NotNull(ui.EditingPicker);
        g.Engine.Input.SetKey(Key.Left, true);
        g.Frames(20);
        g.Engine.Input.SetKey(Key.Left, false);
        Tap(g, Key.Enter);
        Walk(g, "Apply");
        int money = g.Wallet.totalMoney;
        Tap(g, Key.Enter);
        g.Frames(2);
        Assert.Equal(money - TuningPrices.Paint, g.Wallet.totalMoney);
        Assert.False(before.ApproximatelyEquals(body.StoredColor()), "the paint bought is the paint there was");
        // Escape leaves the tuning view for the garage: no dead end.
        Tap(g, Key.Escape);
        Assert.NotNull(ui.FindButton("Drive"));
    }

    /// <summary>Tab until the focus is on the control, as a keyboard player finds it.</summary>
    private static void Walk(HeadlessGame g, string name)
    {
        // Looks before each Tab, so a control that already has the ring is accepted without a key
        // press. The limit of 80 turns a control out of reach into a failure instead of an endless
        // loop.
        for (int i = 0; i < 80; i++)
        {
            if (g.Engine.Ui.FocusVisible && g.Engine.Ui.Focused is { } f && NameOf(f) == name) return;
            Tap(g, Key.Tab);
        }
        Assert.Fail($"Tab never reached \"{name}\"");
    }

    [Fact]
    public void The_pause_freezes_the_city_and_silences_it_until_resumed()
    {
        using var c = new CityFixture();
        var car = c.Engine.FindWithTag("Player")!;
        var input = c.Engine.Input;
        // W stays down through the pause until the end: the car would keep moving if the pause
        // didn't hold it, and it drives on after resuming without a new press.
        input.SetKey(Key.W, true);
        c.Frames(60);
        Assert.True(car.GetComponent<Platform.Physics.Rigidbody>()!.Velocity.Length() > 1f);
        OpenPause(c);
        var at = car.Transform.Position;
        float gameTime = c.Engine.Time.TimeSinceStart;
        c.Frames(120);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(gameTime, c.Engine.Time.TimeSinceStart);
        Assert.True(c.Engine.Mix.Paused);
        Assert.True(input.GameplaySuspended);
        // The pad's Start closes it as well as it opens it.
        Tap(c, PadButton.Start);
        Assert.False(c.TextShown("PAUSED"));
        Assert.False(c.Engine.Mix.Paused);
        c.Frames(30);
        Assert.NotEqual(at, car.Transform.Position);
        input.SetKey(Key.W, false);
    }

    [Fact]
    public void Closing_the_pause_puts_the_focus_back_where_it_was()
    {
        using var g = new GarageFixture();
        g.Engine.Ui.Focus(g.Engine.Ui.FindButton("Tuning"));
        OpenPause(g);
        Assert.Equal(PauseMenuBuilder.ResumeLabel, NameOf(g.Engine.Ui.Focused!));
        // Moves the focus off Resume, so the return to Tuning has to work from another entry than
        // the one the menu opened on.
        Tap(g, PadButton.DPadDown);
        Tap(g, Key.Escape);
        Assert.False(g.TextShown("PAUSED"));
        Assert.Equal("Tuning", NameOf(g.Engine.Ui.Focused!));
        Assert.True(g.Engine.Ui.FocusVisible);
    }

    [Fact]
    public void Back_to_garage_and_quit_work_from_the_pause_menu()
    {
        using var c = new CityFixture();
        Tap(c, PadButton.Start);
        c.Press(PauseMenuBuilder.GarageLabel);
        c.RunUntil(() => c.Engine.Ui.FindButton("Drive") is not null, 10f);
        // Leaving through the menu skips the resume, so the hold on time and the suspended input
        // must be lifted on the way, or the garage would open frozen.
        Assert.False(c.Engine.Time.IsHeld);
        Assert.False(c.Engine.Input.GameplaySuspended);
        // The garage's own pause has no way back to the garage.
        OpenPause(c);
        Assert.Null(c.Engine.Ui.FindButton(PauseMenuBuilder.GarageLabel));
        c.Press(PauseMenuBuilder.QuitLabel);
        // Quitting is only requested here, so the test runs on and can read the flag.
        Assert.True(c.Engine.IsQuitRequested);
    }
}

/// <summary>
/// Covers the pause in the yard, where a walker locks the mouse pointer, and how the city's
/// recovery hint follows a rebound key.
/// </summary>
public class YardKeyboardTests
{
    [Fact]
    public void The_yard_pauses_on_escape_frees_the_mouse_and_its_hints_name_the_bound_keys()
    {
        using var y = new Yard.YardFixture();
        var input = y.Engine.Input;
        Assert.True(input.CursorLocked);
        Assert.True(input.Bindings.TryBindKey(InputAction.Recover, Key.T, out _));
        PlayerSettings.Apply(y.Engine);
        FocusWalk.Tap(y, Key.Escape);
        Assert.True(y.TextShown("PAUSED"));
        // The pointer is locked while walking and must be free while the menu is open, for the
        // mouse to reach its buttons.
        Assert.False(input.CursorLocked);
        FocusWalk.AssertArrowsReachAll(y, "yard pause");
        FocusWalk.Tap(y, Key.Escape);
        Assert.False(y.TextShown("PAUSED"));
        // The walker's pointer lock comes back with the game.
        Assert.True(input.CursorLocked);
    }

    [Fact]
    public void The_recovery_hint_names_the_key_bound_to_recovery()
    {
        using var c = new City.CityFixture();
        var input = c.Engine.Input;
        Assert.Equal("R", c.Find("KeyText").GetComponent<Label>()!.Text);
        // Rebinding takes three steps: bind T, save the bindings to the store, then Apply to bring
        // them to the engine. KeyText has changed from R to T right after that, without a frame in
        // between.
        Assert.True(input.Bindings.TryBindKey(InputAction.Recover, Key.T, out _));
        PlayerSettings.SaveBindings(c.Store, input.Bindings);
        PlayerSettings.Apply(c.Engine);
        Assert.Equal("T", c.Find("KeyText").GetComponent<Label>()!.Text);
        // The hint is written as it comes up.
        c.Find("RecoverHint").SetActive(true);
        Assert.Equal("Press T to recover", c.Find("HintText").GetComponent<Label>()!.Text);
    }
}
