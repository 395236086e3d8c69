/*
 * Builds the tutorial's panels in code and connects their buttons to the tutorial's flow. Build
 * lays out each panel hidden on one canvas and keeps the buttons whose action depends on the
 * tutorial; Bind, called afterwards with the tutorial object, gives those buttons their work. The
 * second part's buttons need only the scene loader, so they are complete as soon as they are
 * built. The public panels are for the scene builder to hand to the tutorial, which decides when
 * each is shown.
 */
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Tutorial;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tutorial;

/// <summary>
/// The tutorial's panels on a canvas of their own above the city's: the welcome with the controls, one intro
/// per part (what to do and how), the continue panel after a win, the restart panel after a lost street-X run,
/// and the second part: free play and what to try next. Built hidden; the tutorial shows them.
/// </summary>
internal sealed class TutorialPanels
{
    public const string WelcomeGo = "Let's drive";
    public const string SkipLabel = "Skip";
    public const string IntroGo = "Go";
    public const string ContinueLabel = "Continue";
    public const string RestartLabel = "Try again";
    public const string CityLabel = "Drive the city";
    public const string GarageLabel = "To the garage";

    /// <summary>
    /// The order is the order of the parts: entry i becomes Intros[i], which the scene builder
    /// pairs with mission i. The figures are plain text, so the 3,600 here, in the restart panel
    /// and in the scene builder's StreetX level must be changed together.
    /// </summary>
    private static readonly (string kind, string title, string what, string how)[] IntroTexts =
    [
        ("PART 1 OF 3 · PARKOUR", "Race the gates",
            "Drive through the four gates in order, once round the block. Only the gate due next is lit.",
            "Follow the arrow to the green ring, drive in and press Start. The arrow then points to each gate. Stuck? Press R."),
        ("PART 2 OF 3 · PARKING", "Park it",
            "Stop inside the white lines of the bay and stay there while the 3 · 2 · 1 runs out.",
            "Follow the arrow to the blue ring, drive in and press Start. Go slowly: S brakes and, held at a stop, reverses."),
        ("PART 3 OF 3 · STREET-X", "Smash for points",
            "Score 3,600 in 40 seconds: yellow boxes give 450 each, red ones take 150 away.",
            "Follow the arrow to the orange ring, drive in and press Start, then aim for the yellow boxes."),
    ];

    public required GameObject Welcome { get; init; }
    public required GameObject[] Intros { get; init; }
    public required GameObject Continue { get; init; }
    public required GameObject Restart { get; init; }
    public required GameObject SecondPart { get; init; }

    /// <summary>
    /// Filled at the end of Build and read only by Bind; the null! holds just for the moment
    /// between construction and those assignments.
    /// </summary>
    private Button _welcomeGo = null!;
    private Button _skip = null!;
    private Button[] _introGo = [];
    private Button _continue = null!;
    private Button _restart = null!;

    /// <summary>
    /// The welcome, intro, continue and restart buttons are made with no action, so they do nothing
    /// for the tutorial until Bind has run.
    /// </summary>
    public static TutorialPanels Build(Scene scene, SceneLoader loader)
    {
        var canvas = UiKit.Canvas(scene, "TutorialCanvas", sortOrder: 5);

        // Clear of the speedometer in the bottom right corner.
        var welcome = UiKit.Panel(canvas, "TutorialWelcome", 0, -50, 1240, 690, Anchor.Center);
        UiKit.Text(welcome, "WELCOME TO CAMBER CITY", 0, 36, 1160, 72, 60, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(welcome, "Three short missions show you the city's games: race the gates, park, and smash for points.", 0, 118, 1160, 44, 30, Anchor.Top, color: UiKit.DimText, name: "Lead");
        // One row per action: what it does, the keys, the pad. The columns line up with the
        // KEYBOARD and PAD headings at x 620 and 960.
        string[,] controls =
        {
            { "Drive · brake and reverse", "W / S  or  ↑ / ↓", "triggers" },
            { "Steer", "A / D  or  ← / →", "left stick" },
            { "Handbrake", "Space", "A" },
            { "Back on the road (recover)", "R", "Back" },
            { "Camera: chase or bumper", "C", "Y" },
            { "Buttons", "Tab / arrows, Enter", "d-pad, A" },
        };
        UiKit.Text(welcome, "KEYBOARD", 620, 178, 300, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "KeysHead");
        UiKit.Text(welcome, "PAD", 960, 178, 240, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "PadHead");
        for (int i = 0; i < controls.GetLength(0); i++)
        {
            // The sixth row ends at 218 + 5 * 52 + 50 = 528, just above the buttons, which take up
            // the bottom 136 px of the 690. A seventh row would run into them, so it needs a
            // taller panel.
            float y = 218 + i * 52;
            UiKit.Text(welcome, controls[i, 0], 64, y, 540, 50, 32, Anchor.TopLeft, TextAlign.Left, name: "Action" + i);
            UiKit.Text(welcome, controls[i, 1], 620, y, 330, 50, 32, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "Key" + i);
            UiKit.Text(welcome, controls[i, 2], 960, y, 240, 50, 32, Anchor.TopLeft, TextAlign.Left, color: UiKit.TextColor, name: "Pad" + i);
        }
        var go = UiKit.Button(welcome, WelcomeGo, 200, -40, 420, 96, null, Anchor.Bottom, primary: true, textSize: 42);
        var skip = UiKit.Button(welcome, SkipLabel, -260, -40, 260, 96, null, Anchor.Bottom, textSize: 36);
        FocusFirst(welcome, go);
        welcome.SetActive(false);

        var intros = new GameObject[IntroTexts.Length];
        var introGo = new Button[IntroTexts.Length];
        // Panel and button are stored under the same index, so both arrays stay in step with
        // IntroTexts.
        for (int i = 0; i < IntroTexts.Length; i++)
            (intros[i], introGo[i]) = Intro(canvas, i, IntroTexts[i]);

        var cont = UiKit.Panel(canvas, "TutorialContinue", 0, -40, 980, 360, Anchor.Center);
        UiKit.Text(cont, "WELL DRIVEN!", 0, 40, 900, 80, 64, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(cont, "Part done, and the reward is in your wallet.", 0, 136, 900, 48, 34, Anchor.Top, name: "Line");
        var contButton = UiKit.Button(cont, ContinueLabel, 0, -40, 420, 96, null, Anchor.Bottom, primary: true, textSize: 42);
        FocusFirst(cont, contButton);
        cont.SetActive(false);

        var restart = UiKit.Panel(canvas, "TutorialRestart", 0, -40, 980, 400, Anchor.Center);
        UiKit.Text(restart, "TIME IS UP", 0, 40, 900, 80, 64, Anchor.Top, bold: true, color: Color.FromHex("#FF5A4E"), name: "Title");
        UiKit.Text(restart, "3,600 in 40 seconds: head straight down the street", 0, 136, 900, 48, 34, Anchor.Top, name: "Line");
        UiKit.Text(restart, "and swerve only for the yellow boxes.", 0, 184, 900, 48, 34, Anchor.Top, name: "Line2");
        var restartButton = UiKit.Button(restart, RestartLabel, 0, -40, 420, 96, null, Anchor.Bottom, primary: true, textSize: 42);
        FocusFirst(restart, restartButton);
        restart.SetActive(false);

        var second = SecondPartPanel(canvas, loader);

        var panels = new TutorialPanels { Welcome = welcome, Intros = intros, Continue = cont, Restart = restart, SecondPart = second };
        panels._welcomeGo = go;
        panels._skip = skip;
        panels._introGo = introGo;
        panels._continue = contButton;
        panels._restart = restartButton;
        return panels;
    }

    /// <summary>Which button calls what, and the panels that go once used.</summary>
    public void Bind(TutorialFirstPart tutorial, GameObject inGameMenu)
    {
        // The panel closes before the tutorial is told, so nothing the tutorial opens in answer
        // can be closed by this handler. The other handlers that hide a panel keep the same order.
        _welcomeGo.OnClick.AddListener(() =>
        {
            Welcome.SetActive(false);
            tutorial.Continue();
        });
        _skip.OnClick.AddListener(() =>
        {
            Welcome.SetActive(false);
            tutorial.Skip();
        });
        // The three intro buttons share one call without a part number, so the tutorial itself
        // must know which part is due. Unlike the other handlers, this one does not hide its
        // panel.
        foreach (var b in _introGo) b.OnClick.AddListener(tutorial.StartMission);
        _continue.OnClick.AddListener(() =>
        {
            Continue.SetActive(false);
            tutorial.Continue();
        });
        _restart.OnClick.AddListener(() =>
        {
            // The lost run's menu (Restart, Close) goes with the run.
            inGameMenu.SetActive(false);
            Restart.SetActive(false);
            tutorial.Restart();
        });
    }

    /// <summary>
    /// Returns the button beside the panel because its action is only attached later, in Bind. The
    /// index makes the object names unique: TutorialIntro0, TutorialIntro1 and so on.
    /// </summary>
    private static (GameObject, Button) Intro(GameObject canvas, int index, (string kind, string title, string what, string how) text)
    {
        // Low in the middle, between the recover button and the speedometer.
        var panel = UiKit.Panel(canvas, "TutorialIntro" + index, 0, -120, 960, 430, Anchor.Bottom);
        UiKit.Text(panel, text.kind, 36, 24, 880, 36, 28, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "Kind");
        UiKit.Text(panel, text.title, 36, 60, 880, 68, 56, Anchor.TopLeft, TextAlign.Left, bold: true, name: "Title");
        UiKit.Text(panel, "WHAT", 36, 144, 120, 40, 28, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "WhatHead");
        // Room for two lines: they end at 140 + 80 = 220, and a third would run into the HOW row,
        // which starts at 236.
        Wrapped(panel, text.what, 160, 140, 760, "What");
        UiKit.Text(panel, "HOW", 36, 240, 120, 40, 28, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "HowHead");
        // Narrower than the WHAT text so that it ends at x 700, clear of the Go button, which
        // starts at 960 - 32 - 200 = 728. Four lines end at 396; a fifth would pass the panel's
        // 430 px.
        Wrapped(panel, text.how, 160, 236, 540, "How");
        var go = UiKit.Button(panel, IntroGo, -32, -28, 200, 88, null, Anchor.BottomRight, primary: true, textSize: 44);
        FocusFirst(panel, go);
        panel.SetActive(false);
        return (panel, go);
    }

    /// <summary>The panel's main button takes the focus whenever the panel opens: one press of Enter or A goes on.</summary>
    private static void FocusFirst(GameObject panel, Button main) => panel.AddComponent<FocusOnShow>().Target = main;

    /// <summary>A text over as many 40 px lines as it needs at about 30 px type.</summary>
    private static void Wrapped(GameObject panel, string text, float x, float y, float width, string name)
    {
        // An estimate of 15.5 px per character, not a measurement: a width of 540 gives 34
        // characters and 760 gives 49. A line of wide letters can still come out longer than the
        // width.
        int perLine = (int)(width / 15.5f);
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            // The 1 is the space before the word. At 34 characters, "Follow the arrow to the
            // green" has 29, and adding "ring," would make 35, so "ring," starts the next line.
            // The first test keeps a word longer than the limit from pushing out an empty line;
            // such a word stands on its own line, uncut.
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        // The loop stores a line only when the next word overflows it, so the last one is still
        // pending here. An empty text leaves nothing and draws nothing.
        if (line.Length > 0) lines.Add(line);
        for (int i = 0; i < lines.Count; i++)
            UiKit.Text(panel, lines[i], x, y + i * 40, width, 40, 30, Anchor.TopLeft, TextAlign.Left, name: name + i);
    }

    /// <summary>
    /// The full-screen holder, not the visible panel inside it, is what gets shown and hidden, so
    /// it is what this returns.
    /// </summary>
    private static GameObject SecondPartPanel(GameObject canvas, SceneLoader loader)
    {
        var holder = UiKit.FullScreen(canvas, "TutorialSecondPart");
        holder.AddComponent<TutorialSecondPart>();
        var panel = UiKit.Panel(holder, "FreePlay", 0, -50, 1240, 660, Anchor.Center);
        UiKit.Text(panel, "TUTORIAL COMPLETE", 0, 36, 1160, 72, 60, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(panel, "The whole city is open. What to try next:", 0, 120, 1160, 48, 34, Anchor.Top, name: "Lead");
        string[] next =
        [
            "Sixty missions wait in the streets: the easy ones stand nearest the start.",
            "Drive through the gold coins over the roads for 200 each.",
            "In the garage: buy a new car, paint and tune it, and open the loot case.",
            "Come back every day for the daily reward.",
        ];
        // Rows are 64 px apart. The fourth ends at 190 + 3 * 64 + 48 = 430 and the buttons start
        // at about 524, so one more tip fits, but not two.
        for (int i = 0; i < next.Length; i++)
        {
            // 16 px lower than its text, which centres the 16 px dot on the 48 px row.
            var dot = UiKit.Rect(panel, "Dot" + i, 80, 206 + i * 64, 16, 16, Anchor.TopLeft);
            UiKit.Fill(dot, Color.Accent, ImageStyle.Circle);
            UiKit.Text(panel, next[i], 116, 190 + i * 64, 1080, 48, 32, Anchor.TopLeft, TextAlign.Left, name: "Next" + i);
        }
        var city = UiKit.Button(panel, CityLabel, 200, -40, 460, 96, () =>
        {
            // The traffic setting goes to the loader before the load is requested. It is the
            // counterpart of the garage's tutorial card, which passes false on the way in.
            loader.LoadCityTraffic(true);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Bottom, primary: true, textSize: 42);
        // Attached to the holder because that is the object switched on; the inner panel is never
        // toggled by itself.
        FocusFirst(holder, city);
        UiKit.Button(panel, GarageLabel, -290, -40, 360, 96, () =>
        {
            loader.Tuning(false);
            loader.LoadSceneAsync(GameContent.GarageScene);
        }, Anchor.Bottom, textSize: 36);
        // Neither button hides this panel again, since both leave for another scene.
        holder.SetActive(false);
        return holder;
    }
}
