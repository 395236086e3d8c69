using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// Keeps a coin and the amount beside it centred as a pair, with a gap between them, whatever the amount's
/// length: when the label's text changes, the pair is laid out again from the text's width as the game's bold
/// face sets it. Both rectangles must hang from the same point of their parent with a centred pivot.
/// </summary>
public sealed class CoinAmountRow : Component
{
    public UIRect? coin;
    public Label? amount;
    /// <summary>Space between the coin's edge and the first figure, reference pixels.</summary>
    public float gap = 18f;

    private string? _laidOut;

    protected override void OnEnable() => Layout();

    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        if (coin is null || amount is null) return;
        var text = amount.Text;
        if (ReferenceEquals(text, _laidOut)) return;
        _laidOut = text;
        var labelRect = amount.GameObject.GetComponent<UIRect>();
        if (labelRect is null) return;
        float textWidth = Width(text, amount.FontSize);
        float coinWidth = coin.Size.X;
        float left = -(coinWidth + gap + textWidth) / 2f;
        float y = coin.AnchoredPosition.Y;
        coin.AnchoredPosition = new Vector2(left + coinWidth / 2f, y);
        amount.Align = TextAlign.Left;
        labelRect.AnchoredPosition = new Vector2(left + coinWidth + gap + labelRect.Size.X / 2f, labelRect.AnchoredPosition.Y);
    }

    /// <summary>The width of a line of figures in the bold face, by its advance widths (em shares).</summary>
    public static float Width(string text, float size)
    {
        float em = 0f;
        foreach (char c in text)
            em += c switch
            {
                >= '0' and <= '9' => 0.696f,
                ',' or '.' => 0.38f,
                ' ' => 0.348f,
                '+' or '-' => 0.838f,
                _ => 0.72f,
            };
        return em * size;
    }
}
