using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Game.Tests.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Rewards;

/// <summary>
/// A loot case on its own, headless: the case in a window as wide as the canvas, its strip of cards (200 wide, 40
/// apart, so the centre ray can fall in a gap), a prize template per tag with its own icon, the two spin
/// buttons, the reward panel and a wallet. Tests choose the odds.
/// </summary>
internal sealed class LootWorld : IDisposable
{
    public const string SceneName = "loot-test";
    public const int StartBalance = 1000;
    public const float CardWidth = 200f, Pitch = 240f;

    public static readonly string[] Tags = ["500Gold", "1000Gold", "2000Gold", "5000Gold", "Car1", "Car2", "Car3", "CAR_RARE"];

    public LootWorld(IReadOnlyList<float>? odds = null, Action<KeyValueStore>? seed = null, int screenWidth = 1920, int screenHeight = 1080,
        Action<LootWorld>? configure = null, int randomSeed = 1)
    {
        Fixture = new GameFixture();
        Fixture.Store.SetInt(SaveKeys.Money, StartBalance);
        seed?.Invoke(Fixture.Store);
        Engine.Ui.ScreenWidth = screenWidth;
        Engine.Ui.ScreenHeight = screenHeight;
        // The engine's generator always starts the same; a few numbers drawn first give each world its own strip.
        for (int i = 0; i < randomSeed; i++) Engine.Random.Next();
        foreach (var tag in Tags) Engine.Templates.Register("Card." + tag, root => BuildCard(root, tag));
        Engine.Scenes.Register(SceneName, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var wallet = canvas.CreateChild("Wallet");
            wallet.AddComponent<UIRect>();
            Money = wallet.AddComponent<T_Money>();

            Window = canvas.CreateChild("LootCase");
            Window.AddComponent<UIRect>().Stretch();
            var caseObject = Window.CreateChild("Case");
            caseObject.AddComponent<UIRect>().Stretch();
            var strip = caseObject.CreateChild("Strip");
            var stripRect = strip.AddComponent<UIRect>();
            stripRect.AnchorMin = stripRect.AnchorMax = stripRect.Pivot = new Vector2(0f, 0.5f);
            stripRect.Size = new Vector2(CaseStartAnDrop.CardCount * Pitch, 260f);
            Scroll = strip.AddComponent<CaseScroll>();
            Case = caseObject.AddComponent<CaseStartAnDrop>();
            Case.ContentTransform = strip.Transform;
            Case.CardPitch = Pitch;
            var chances = odds ?? [96 / 256f, 64 / 256f, 48 / 256f, 24 / 256f, 14 / 256f, 6 / 256f, 3 / 256f, 1 / 256f];
            for (int i = 0; i < chances.Count; i++)
            {
                Case.Prizes.Add("Card." + Tags[i % Tags.Length]);
                Case.Probability.Add(chances[i]);
            }
            Scroll.caseStartAnDrop = Case;
            AdRoll = Button(Window, "Watch ad to spin");
            Roll = Button(Window, "Spin");
            Roll.OnClick.AddListener(Scroll.StartSpin);
            Scroll.StartSpinButton = Roll;
            Case.AdRollButton = AdRoll.GameObject;
            Case.RollButton = Roll.GameObject;

            Claim = Window.AddComponent<ClaimReward>();
            Claim._money = Money;
            Claim.CarNames.AddRange(["Stinger R", "Aurelia GT", "Razor", "Halo"]);
            Claim.InfoText = Text(Window, "InfoText", "info before");
            Claim.Label = Text(Window, "Label", "label before");
            RewardPanel = Window.CreateChild("RewardPanel");
            RewardPanel.AddComponent<UIRect>();
            Claim.RewardPanel = RewardPanel;
            Claim.RewardIcon = RewardPanel.AddComponent<Image>();
            RewardPanel.SetActive(false);
            configure?.Invoke(this);
        });
        Engine.Scenes.LoadScene(SceneName);
        Frames(3);
    }

    public GameFixture Fixture { get; }
    public Engine Engine => Fixture.Engine;
    public T_Money Money { get; private set; } = null!;
    public GameObject Window { get; private set; } = null!;
    public CaseStartAnDrop Case { get; private set; } = null!;
    public CaseScroll Scroll { get; private set; } = null!;
    public Button AdRoll { get; private set; } = null!;
    public Button Roll { get; private set; } = null!;
    public ClaimReward Claim { get; private set; } = null!;
    public GameObject RewardPanel { get; private set; } = null!;
    public int Balance => Money.totalMoney;

    /// <summary>Each tag's own picture, so a test can tell which card's icon reached the panel.</summary>
    public static readonly Dictionary<string, Texture> Icons = Tags.ToDictionary(t => t, t => new Texture("icon " + t, 4, 4));

    public void Frames(int n) => Fixture.Frames(n);
    public void Seconds(float s) => Fixture.Frames((int)MathF.Ceiling(s / GameFixture.Frame - 1e-3f));

    /// <summary>The canvas x of the window's middle, where the centre ray starts.</summary>
    public float CentreX => Engine.Ui.ScreenToCanvas(new Vector2(Engine.Ui.ScreenWidth / 2, 0)).X;

    /// <summary>The card whose rectangle holds the window's middle, or null when the middle is in a gap.</summary>
    public GameObject? CardUnderCentre()
    {
        foreach (var card in Case.objects)
        {
            var r = card.GetComponent<UIRect>()!.CanvasRect;
            if (r.X <= CentreX && CentreX <= r.Right) return card;
        }
        return null;
    }

    /// <summary>Earns a spin as the advertisement would, presses Spin and steps until the strip rests (or the limit).</summary>
    public (string Tag, Image? Icon)? Spin(float limitSeconds = 30f)
    {
        Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        Case.RollCheck();
        (string, Image?)? claimed = null;
        Action<string, Image?> listen = (tag, icon) => claimed = (tag, icon);
        CaseScroll.OnRewardClaim += listen;
        try
        {
            Assert.True(Roll.Click());
            float start = Engine.Time.UnscaledTime;
            Frames(3);
            while (Scroll.IsCaseOpened && Engine.Time.UnscaledTime - start < limitSeconds) Frames(1);
        }
        finally
        {
            CaseScroll.OnRewardClaim -= listen;
        }
        return claimed;
    }

    private static void BuildCard(GameObject root, string tag)
    {
        root.Tag = tag;
        root.Layer = CaseScroll.PrizeLayer;
        root.AddComponent<UIRect>().Size = new Vector2(CardWidth, 240f);
        root.AddComponent<Collider2D>();
        var icon = root.CreateChild(CaseScroll.IconName);
        icon.AddComponent<UIRect>();
        icon.AddComponent<Image>().Texture = Icons[tag];
    }

    private static Button Button(GameObject parent, string label)
    {
        var o = parent.CreateChild(label);
        o.AddComponent<UIRect>();
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var l = o.CreateChild("Label");
        l.AddComponent<UIRect>();
        l.AddComponent<Label>().Text = label;
        return b;
    }

    private static Label Text(GameObject parent, string name, string text)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>();
        var l = o.AddComponent<Label>();
        l.Text = text;
        return l;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Dispose();
    }
}
