using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// Keeps a shop panel honest before the first change: the price is in view from the moment the shop opens, and a
/// greyed Apply with a word on what it waits for stands where the real one appears once there is something to buy.
/// The shop still decides when its price container and Apply button show; this only fills the gaps they leave.
/// Clicking the greyed Apply is answered: the note that says what it waits for lights up for a moment. The greyed
/// Apply is no button, so keyboard and pad focus never stops on it.
/// </summary>
public sealed class ApplyStandIn : Component
{
    /// <summary>The shop's Apply button.</summary>
    public GameObject? apply;
    /// <summary>The shop's price container.</summary>
    public GameObject? price;
    /// <summary>Shown while Apply is hidden: the greyed button and its note.</summary>
    public GameObject? waiting;
    /// <summary>Shown while the price container is hidden: the same price, as it will be charged.</summary>
    public GameObject? priceStandIn;

    /// <summary>The greyed Apply, where a click lights the note.</summary>
    public UIRect? greyed;
    /// <summary>The greyed Apply's note ("Make a change to apply it"), lit when the greyed button is pressed.</summary>
    public Label? note;
    /// <summary>The note's colours at rest and while lit.</summary>
    public Color noteColor, litColor;
    /// <summary>How long a press keeps the note lit, in real seconds.</summary>
    public float litSeconds = 0.8f;

    private float _litUntil = float.NegativeInfinity;

    /// <summary>Whether the note is lit now (the greyed Apply was pressed a moment ago).</summary>
    public bool NoteLit => Time.UnscaledTime < _litUntil;

    /// <summary>The greyed Apply was clicked: nothing to buy yet, so the note says why.</summary>
    public void Nudge()
    {
        _litUntil = Time.UnscaledTime + litSeconds;
        if (note is not null) note.Color = litColor;
    }

    protected override void OnEnable()
    {
        _litUntil = float.NegativeInfinity;
        if (note is not null) note.Color = noteColor;
        Follow();
    }

    protected override void Update()
    {
        if (greyed is null || waiting is not { ActiveInHierarchy: true } || Engine.Ui.IsCovered) return;
        if (Input.GetPointerDown(PointerButton.Left) && greyed.CanvasRect.Contains(Engine.Ui.PointerOnCanvas)) Nudge();
    }

    protected override void LateUpdate()
    {
        Follow();
        if (note is not null && !NoteLit && note.Color != noteColor) note.Color = noteColor;
    }

    private void Follow()
    {
        if (waiting is not null && apply is not null && waiting.ActiveSelf == apply.ActiveSelf) waiting.SetActive(!apply.ActiveSelf);
        if (priceStandIn is not null && price is not null && priceStandIn.ActiveSelf == price.ActiveSelf) priceStandIn.SetActive(!price.ActiveSelf);
    }
}
