using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The moving strip of the loot case: a spin throws it to the left, brakes harder and harder, then crawls until a
/// prize card lies under the middle of the window (the engine's 2D ray from the window's centre, straight up),
/// and that card is paid. Speeds are window pixels per second, scaled by the window's width against 2960.
/// </summary>
/// <remarks>
/// The strip never runs past its last card: should the braking leave it short of stopping there, it stops with
/// the last card under the centre, so an earned spin always ends on a prize. A spin cut short by closing the
/// case pays nothing and keeps the earned spin.
/// </remarks>
public sealed class CaseScroll : Component
{
    public const int PrizeLayer = 10;
    public const float ReferenceWidth = 2960f;
    public const float ThrowSpeed = -8000f;
    public const float CrawlFrom = -40f;
    public const float CrawlSpeed = -60f;
    public const float BrakeMin = 1200f, BrakeMax = 1600f;
    public const float BrakeGrowthPerStep = 1.001f;
    public const string IconName = "Icon";

    private static readonly ClassEvent s_onCaseStart = new("CaseScroll.OnCaseStart");
    private static readonly ClassEvent<string, Image?> s_onRewardClaim = new("CaseScroll.OnRewardClaim");

    public CaseStartAnDrop? caseStartAnDrop;
    public bool IsCaseOpened;
    public float Speed;
    public float VelocityDown;
    public Button? StartSpinButton;
    /// <summary>Where the strip sat (anchored position, reference pixels) when it first woke.</summary>
    public Vector2 StartPosition;
    /// <summary>What the spin button says while the strip runs; empty leaves its text alone.</summary>
    public string SpinningText = "";

    private UIRect? _rect;
    private Label? _buttonLabel;
    private string _buttonText = "";

    /// <summary>A spin begins (the case refills its strip).</summary>
    public static event Action? OnCaseStart
    {
        add => s_onCaseStart.Add(value);
        remove => s_onCaseStart.Remove(value);
    }

    /// <summary>A spin came to rest on a prize: (its tag, the picture of its "Icon").</summary>
    public static event Action<string, Image?>? OnRewardClaim
    {
        add => s_onRewardClaim.Add(value);
        remove => s_onRewardClaim.Remove(value);
    }

    /// <summary>The factor every speed is scaled by: window width in pixels over 2960.</summary>
    public float WidthFactor => Engine.Ui.ScreenWidth / ReferenceWidth;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        StartPosition = _rect?.AnchoredPosition ?? Vector2.Zero;
        Speed = WidthFactor * ThrowSpeed;
    }

    /// <summary>Bound to the spin button.</summary>
    public void StartSpin()
    {
        s_onCaseStart.Raise(Log);
        IsCaseOpened = true;
        SetButton(interactable: false);
        VelocityDown = (BrakeMin + Engine.Random.NextSingle() * (BrakeMax - BrakeMin)) * WidthFactor;
    }

    protected override void FixedUpdate()
    {
        if (!IsCaseOpened || _rect is null) return;
        float dt = Time.FixedDeltaTime;
        _rect.AnchoredPosition += new Vector2(Speed * dt / Engine.Ui.Scale, 0f);
        Speed = MoveTowards(Speed, 0f, VelocityDown * dt);
        VelocityDown *= BrakeGrowthPerStep;
        if (StopAtLastCard()) Speed = 0f;
        if (Speed < CrawlFrom) return;

        var hit = Engine.Physics.RaycastScreenCentreUp2D();
        if (hit.Collider is { } c && c.GameObject.Layer == PrizeLayer)
        {
            Land(c.GameObject);
            return;
        }
        Speed = MoveTowards(Speed, CrawlSpeed, VelocityDown * dt);
    }

    // Bounded travel: the last card's middle never passes the window's middle.
    private bool StopAtLastCard()
    {
        var cards = caseStartAnDrop?.objects;
        if (cards is null || cards.Count == 0 || _rect is null) return false;
        var last = cards[^1].GetComponent<UIRect>();
        if (last is null) return false;
        float centre = Engine.Ui.ScreenToCanvas(new Vector2(Engine.Ui.ScreenWidth / 2, 0f)).X;
        float over = centre - last.CanvasRect.Center.X;
        if (over <= 0f) return false;
        _rect.AnchoredPosition += new Vector2(over, 0f);
        return true;
    }

    private void SetButton(bool interactable)
    {
        if (StartSpinButton is null) return;
        StartSpinButton.Interactable = interactable;
        if (SpinningText.Length == 0) return;
        _buttonLabel ??= StartSpinButton.GetComponentInChildren<Label>(includeInactive: true);
        if (_buttonLabel is null) return;
        if (!interactable)
        {
            if (_buttonLabel.Text != SpinningText) _buttonText = _buttonLabel.Text;
            _buttonLabel.Text = SpinningText;
        }
        else if (_buttonText.Length > 0) _buttonLabel.Text = _buttonText;
    }

    private void Land(GameObject card)
    {
        SetButton(interactable: true);
        Log.Info(card.Tag);
        // The card it stopped on wears the accent, so the eye finds the prize under the mark.
        if (card.GetComponent<Image>() is { } face) face.Outline = Platform.Rendering.Color.Accent;
        var icon = card.Find(IconName)?.GetComponent<Image>();
        s_onRewardClaim.Raise(Log, card.Tag, icon);
        IsCaseOpened = false;
        Store.SetFlag(SaveKeys.RollCanBeTurned, false);
        caseStartAnDrop?.RollCheck();
    }

    protected override void OnDisable()
    {
        IsCaseOpened = false;
        SetButton(interactable: true);
        ResetToDefault();
    }

    public void ResetToDefault()
    {
        Speed = WidthFactor * ThrowSpeed;
        VelocityDown = 0f;
        if (_rect is not null) _rect.AnchoredPosition = StartPosition;
    }

    private static float MoveTowards(float from, float to, float maxStep)
    {
        if (MathF.Abs(to - from) <= maxStep) return to;
        return from + MathF.Sign(to - from) * maxStep;
    }
}
