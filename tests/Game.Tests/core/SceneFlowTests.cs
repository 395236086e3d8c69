/*
 * Runs the game's scene changes, and the components that act when a scene opens, frame by frame on
 * a GameFixture. WithScenes registers three small scenes, Boot, the garage and City; the flow
 * tests load one of them and time the hold before the next. The later tests put a value in the
 * store, build the objects a component needs and check what it makes of them. Order matters there:
 * store values and references have to be in place before the first frame runs.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Core;

public class SceneFlowTests
{
    /// <summary>
    /// Only registers the builders; the tests load the scene they start from. The loading screen
    /// begins inactive, so a test that sees it active knows the switch turned it on.
    /// </summary>
    private static GameFixture WithScenes()
    {
        var f = new GameFixture();
        f.Engine.Scenes.Register("Boot", s => s.CreateObject("boot").AddComponent<PreLoader>());
        f.Engine.Scenes.Register(PreLoader.GarageScene, s =>
        {
            var loader = s.CreateObject("loader").AddComponent<SceneLoader>();
            loader.Loader = s.CreateObject("LoadingScreen");
            loader.Loader.SetActive(false);
        });
        f.Engine.Scenes.Register("City", s => s.CreateObject("city"));
        return f;
    }

    /// <summary>
    /// A hold can end only on a frame, so the upper bound allows three of them: about 2.051 s at
    /// 1/60 s and 2.301 s at 0.1 s. The lower bound allows nothing early.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Boot_shows_the_garage_after_two_seconds_never_earlier(float dt)
    {
        var f = WithScenes();
        f.Engine.Scenes.LoadScene("Boot");
        float took = f.RunUntil(() => f.Engine.ActiveScene.Name == PreLoader.GarageScene, dt: dt);
        Assert.InRange(took, 2.0f, 2.0f + 3 * dt + 1e-3f);
    }

    [Fact]
    public void Boot_hold_is_real_time_and_ignores_a_frozen_game()
    {
        var f = WithScenes();
        // At scale 0 game time stands still, so a hold counted in game time would never end;
        // reaching the garage near 2 s shows that real time is counted.
        f.Engine.Time.TimeScale = 0f;
        f.Engine.Scenes.LoadScene("Boot");
        float took = f.RunUntil(() => f.Engine.ActiveScene.Name == PreLoader.GarageScene);
        Assert.InRange(took, 2.0f, 2.1f);
    }

    [Fact]
    public void A_switch_shows_the_loading_screen_for_a_second_and_a_half()
    {
        var f = WithScenes();
        f.Engine.Scenes.LoadScene(PreLoader.GarageScene);
        f.Frames(1);
        var loader = f.Engine.FindObjectOfType<SceneLoader>()!;
        loader.LoadSceneAsync("City");
        Assert.True(loader.Loader!.ActiveSelf);
        f.Frames(85); // 1.42 s
        Assert.Equal(PreLoader.GarageScene, f.Engine.ActiveScene.Name);
        float took = f.RunUntil(() => f.Engine.ActiveScene.Name == "City");
        // RunUntil counts from its own call, so the 85 frames already run are added back; the rest
        // may take about 0.08 to 0.13 s.
        Assert.InRange(85 / 60f + took, 1.5f, 1.55f);
    }

    [Fact]
    public void The_loading_bar_fills_over_the_hold_and_never_runs_ahead_of_it()
    {
        var f = WithScenes();
        f.Engine.Scenes.LoadScene(PreLoader.GarageScene);
        f.Frames(1);
        var loader = f.Engine.FindObjectOfType<SceneLoader>()!;
        Assert.Equal(0f, loader.Progress);
        loader.LoadSceneAsync("City");
        var seen = new List<float>();
        while (f.Engine.ActiveScene.Name != "City")
        {
            f.Frames(1);
            // Asked again after the frame, because that frame may have made the switch, and a
            // reading taken then is no longer part of the hold.
            if (f.Engine.ActiveScene.Name != "City") seen.Add(loader.Progress);
        }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // The samples are one frame apart, so the middle one stands for half the hold; a value
        // near 0.5 there shows an even fill and not a jump at the end.
        Assert.InRange(seen[seen.Count / 2], 0.4f, 0.6f);
        Assert.InRange(seen[^1], 0.98f, 1f);
    }

    [Fact]
    public void A_switch_to_an_unknown_scene_is_logged_and_the_garage_stays()
    {
        var f = WithScenes();
        f.Engine.Scenes.LoadScene(PreLoader.GarageScene);
        f.Frames(1);
        var loader = f.Engine.FindObjectOfType<SceneLoader>()!;
        loader.LoadSceneAsync("Moon");
        // 120 frames are 2 s, longer than the 1.5 s hold, so the switch has been tried and turned
        // down by the time of the checks.
        f.Frames(120);
        Assert.Equal(PreLoader.GarageScene, f.Engine.ActiveScene.Name);
        Assert.False(loader.Loader!.ActiveSelf);
        Assert.True(f.Log.Contains("scene 'Moon' does not exist"));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void The_switches_write_3_or_0(bool on, int stored)
    {
        var f = new GameFixture();
        var loader = f.Engine.CreateObject("l").AddComponent<SceneLoader>();
        loader.Tuning(on);
        loader.LoadCityTraffic(on);
        Assert.Equal(stored, f.Store.GetInt(SaveKeys.Tuning));
        Assert.Equal(stored, f.Store.GetInt(SaveKeys.IsTrafficMod));
    }

    /// <summary>
    /// Null stands for a key that was never written. The value 1 shows that the flag must be
    /// exactly 3, not just any non-zero value.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Garage_opens_in_tuning_only_when_the_flag_is_3_and_keeps_it(int? tuning, bool opensTuning)
    {
        var f = new GameFixture();
        if (tuning is int t) f.Store.SetInt(SaveKeys.Tuning, t);
        GameObject? start = null, panel = null;
        f.Engine.Scenes.Register("G", s =>
        {
            start = s.CreateObject("start");
            panel = s.CreateObject("panel");
            var ta = s.CreateObject("tune").AddComponent<TuneAwake>();
            ta.StartObject.Add(start);
            ta.TunePanel = panel;
        });
        f.Engine.Scenes.LoadScene("G");
        f.Frames(1);
        Assert.Equal(!opensTuning, start!.ActiveSelf);
        Assert.Equal(opensTuning, panel!.ActiveSelf);
        Assert.Equal(tuning ?? 0, f.Store.GetInt(SaveKeys.Tuning));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void City_traffic_runs_only_when_chosen(int? mode, bool active)
    {
        var f = new GameFixture();
        if (mode is int m) f.Store.SetInt(SaveKeys.IsTrafficMod, m);
        var traffic = f.Engine.CreateObject("TrafficContainer");
        f.Engine.CreateObject("loader").AddComponent<TrafficLoader>().TrafficContainer = traffic;
        f.Frames(1);
        Assert.Equal(active, traffic.ActiveSelf);
    }

    /// <summary>
    /// The share of 60 levels is cut to a whole percent, not rounded: 1 of 60 is 1.67 % and shows
    /// 1%, 25 of 60 is 41.67 % and shows 41%. The bar takes the cut value too, 0.41 and not 0.4167.
    /// </summary>
    [Theory]
    [InlineData(0, "0%", 0f)]
    [InlineData(1, "1%", 0.01f)]
    [InlineData(25, "41%", 0.41f)]
    [InlineData(59, "98%", 0.98f)]
    [InlineData(60, "100%", 1f)]
    public void Progress_counts_won_missions_of_the_three_forms(int won, string text, float fill)
    {
        var f = new GameFixture();
        string[] prefixes = [SaveKeys.ParkingLevelPrefix, SaveKeys.ParkourLevelPrefix, SaveKeys.StreetXLevelPrefix];
        // Deals the wins out in turn: i % 3 picks the form and i / 3 the level, so i = 24 is level
        // 8 of the first form, and 60 wins fill levels 0 to 19 of all three.
        for (int i = 0; i < won; i++) f.Store.SetInt(prefixes[i % 3] + (i / 3), 3);
        // Names outside the forms or the range, and values other than 3, do not count.
        f.Store.SetInt("Parking Level 20", 3);
        f.Store.SetInt("Drift Level 0", 3);
        f.Store.SetInt("parking level 1", 3);
        if (won < 60) f.Store.SetInt(prefixes[won % 3] + (won / 3), 1);

        var o = f.Engine.CreateObject("progress");
        // Built while inactive, so the component wakes only once its image and label are set. No
        // frame runs before the checks, so waking alone has to fill them in.
        o.SetActive(false);
        var pl = o.AddComponent<ProgressLoader>();
        pl._fillImage = o.AddComponent<Image>();
        pl._text = o.CreateChild("t").AddComponent<Label>();
        o.SetActive(true);
        Assert.Equal(text, pl._text.Text);
        Assert.Equal(fill, pl._fillImage.FillAmount, 4);
    }

    [Fact]
    public void Level_pause_freezes_game_time_for_a_second_and_a_half_of_real_time()
    {
        var f = new GameFixture();
        var overlay = f.Engine.CreateObject("overlay");
        overlay.SetActive(false);
        var pause = f.Engine.CreateObject("pause").AddComponent<LevelPauseHandler>();
        pause.LevelLoader = overlay;
        f.Frames(1);
        float gameBefore = f.Engine.Time.TimeSinceStart;
        pause.StartPause();
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        float took = f.RunUntil(() => f.Engine.Time.TimeScale == 1f);
        Assert.InRange(took, 1.5f, 1.52f);
        Assert.False(overlay.ActiveSelf);
        // Three decimals are finer than one 1/60 s frame, so not even a single frame of game time
        // may pass during the pause.
        Assert.Equal(gameBefore, f.Engine.Time.TimeSinceStart, 3);
    }

    [Fact]
    public void Spinner_turns_100_degrees_per_second_of_game_time()
    {
        var f = new GameFixture();
        var spin = f.Engine.CreateObject("spin").AddComponent<LoadAnimation>();
        f.Frames(30); // 0.5 s
        Assert.Equal(50f, spin.Transform.LocalEulerAngles.Z, 0);
        spin.Enabled = false;
        f.Frames(30);
        Assert.Equal(50f, spin.Transform.LocalEulerAngles.Z, 0);
    }

    /// <summary>
    /// The stored number is the height. 900 by 506 is 1.7787, not quite 16:9, yet the camera must
    /// get 16/9 to five decimals, so its aspect cannot come from the two sizes.
    /// </summary>
    [Theory]
    [InlineData(506, 900, 506, true)]
    [InlineData(720, 1280, 720, true)]
    [InlineData(1080, 1920, 1080, true)]
    [InlineData(768, 0, 0, false)]
    [InlineData(0, 0, 0, false)]
    public void Chase_camera_applies_only_the_three_known_resolutions(int stored, int w, int h, bool applied)
    {
        var f = new GameFixture();
        f.Store.SetInt(SaveKeys.Resolution, stored);
        f.Store.SetInt(SaveKeys.Loaded, 3); // no reload for this test
        var cam = f.Engine.CreateObject("cam");
        var camera = cam.AddComponent<Camera>();
        camera.Aspect = 1.25f;
        cam.AddComponent<SmoothFollow>();
        f.Frames(1);
        Assert.Equal(applied, f.Engine.Screen.ResolutionRequested);
        if (applied)
        {
            Assert.Equal((w, h, true), (f.Engine.Screen.Width, f.Engine.Screen.Height, f.Engine.Screen.FullScreen));
            Assert.Equal(16f / 9f, camera.Aspect, 5);
        }
        else Assert.Equal(1.25f, camera.Aspect);
    }

    [Fact]
    public void Chase_camera_reloads_its_scene_once_per_entry_and_then_finds_the_player()
    {
        var f = new GameFixture();
        int builds = 0;
        // The builder runs on every load, so the count is the number of times the scene was
        // entered: one load and one reload make 2.
        f.Engine.Scenes.Register("City", s =>
        {
            builds++;
            s.CreateObject("cam").AddComponent<SmoothFollow>();
            s.CreateObject("car").Tag = "Player";
        });
        f.Engine.Scenes.LoadScene("City");
        f.Frames(5);
        Assert.Equal(2, builds);
        Assert.Equal(7, f.Store.GetInt(SaveKeys.Loaded));
        // Looked up only now, because the reload built a new camera. It has to find the car
        // although the builder adds the car after the camera.
        var follow = f.Engine.FindObjectOfType<SmoothFollow>()!;
        Assert.Equal("car", follow.target!.GameObject.Name);

        // The next entry finds 7, not 3, and reloads again.
        f.Engine.Scenes.LoadScene("City");
        f.Frames(5);
        Assert.Equal(4, builds);
        Assert.Equal(7, f.Store.GetInt(SaveKeys.Loaded));
    }
}
