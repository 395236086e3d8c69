using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The loot case's strip of prizes: fills it with 80 cards drawn by the scene's odds whenever the case opens
/// (and again for every spin), and shows either the spin button or the button that earns a spin by an
/// advertisement.
/// </summary>
public sealed class CaseStartAnDrop : Component
{
    public const int CardCount = 80;
    public const string ExceedLine = "Probabilities exceed 100%";

    /// <summary>The strip; prize cards are made as its children, one after another from its left edge.</summary>
    public Transform? ContentTransform;
    /// <summary>Names of the prize card templates.</summary>
    public List<string> Prizes = new();
    /// <summary>The chance of each prize of <see cref="Prizes"/>, in the same order.</summary>
    public List<float> Probability = new();
    /// <summary>Running sums of <see cref="Probability"/>, made once when the case first wakes.</summary>
    public List<float> Cumulative = new();
    /// <summary>The cards now on the strip.</summary>
    public List<GameObject> objects = new();
    public GameObject? AdRollButton;
    public GameObject? RollButton;
    /// <summary>Reference pixels between one card's left edge and the next one's.</summary>
    public float CardPitch = 232f;

    private Action? _respin;

    protected override void Awake()
    {
        Cumulative.Clear();
        float sum = 0f;
        for (int i = 0; i < Probability.Count; i++)
        {
            sum += Probability[i];
            Cumulative.Add(sum);
        }
        if (sum > 1f) Log.Warning(ExceedLine);
        if (Probability.Count != Prizes.Count)
            Log.Error($"loot case '{Name}': {Prizes.Count} prizes but {Probability.Count} chances; prizes without a chance are never drawn");
    }

    protected override void OnEnable()
    {
        _respin ??= RespinCase;
        CaseScroll.OnCaseStart += _respin;
        SpawnPrizes();
        RollCheck();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < objects.Count; i++) Engine.Destroy(objects[i]);
        CaseScroll.OnCaseStart -= _respin;
        objects.Clear();
    }

    /// <summary>The spin button when a spin has been earned, otherwise the advertisement button.</summary>
    public void RollCheck()
    {
        bool canRoll = Store.IsFlagSet(SaveKeys.RollCanBeTurned);
        AdRollButton?.SetActive(!canRoll);
        RollButton?.SetActive(canRoll);
    }

    /// <summary>Fresh cards for a new spin: the case goes off at once and comes back on the next frame.</summary>
    public void RespinCase()
    {
        GameObject.SetActive(false);
        // Posted from inside the queue's run, the second post waits for the next frame's.
        Engine.MainThread.Post(static s => ((CaseStartAnDrop)s!).Engine.MainThread.Post(static t => ((CaseStartAnDrop)t!).Reopen(), s), this);
    }

    private void Reopen()
    {
        if (!GameObject.IsDestroyed) GameObject.SetActive(true);
    }

    /// <summary>One prize by the odds: the first whose running sum lies above a draw from 0 to 1, both ends included.</summary>
    public string? GenereteRandomPrize()
    {
        if (Prizes.Count == 0 || Cumulative.Count == 0) return null;
        return Prizes[Math.Min(Pick(Cumulative, Draw()), Prizes.Count - 1)];
    }

    /// <summary>
    /// The index drawn by <paramref name="r"/>: the first whose running sum is above it. A draw at or beyond the last
    /// sum (odds adding up to less than 1, or a draw of exactly 1) takes the last prize, so no card is ever missing.
    /// </summary>
    public static int Pick(IReadOnlyList<float> cumulative, float r)
    {
        for (int i = 0; i < cumulative.Count; i++)
            if (r < cumulative[i]) return i;
        return cumulative.Count - 1;
    }

    // 0 and 1 both possible, in steps of 2^-24 (a float's resolution near 1).
    private float Draw() => Engine.Random.NextInt64(0, (1L << 24) + 1) / (float)(1 << 24);

    private void SpawnPrizes()
    {
        if (ContentTransform is null)
        {
            Log.Error($"loot case '{Name}': no strip to put the cards on");
            return;
        }
        var strip = ContentTransform.GameObject;
        for (int i = 0; i < CardCount; i++)
        {
            var prize = GenereteRandomPrize();
            if (prize is null)
            {
                Log.Error($"loot case '{Name}': no prizes to draw from; the strip stays empty");
                return;
            }
            var card = Engine.Templates.Instantiate(prize, Vector3.Zero, Quaternion.Identity, strip);
            if (card is null) continue;
            card.Transform.LocalScale = Vector3.One;
            if (card.GetComponent<UIRect>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
                rect.Pivot = new Vector2(0f, 0.5f);
                rect.AnchoredPosition = new Vector2(i * CardPitch, 0f);
            }
            objects.Add(card);
        }
    }
}
