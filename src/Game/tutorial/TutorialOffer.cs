using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tutorial;

/// <summary>
/// The garage's way into the tutorial: shown while the tutorial is unfinished, with a line that says where the
/// player left off. Hidden for good once the tutorial is done or skipped, and for a save that was played
/// before the tutorial existed.
/// </summary>
public sealed class TutorialOffer : Component
{
    /// <summary>The number of cars in the game, to tell a bought car from the free one.</summary>
    public int CarCount;
    public Label? Line;
    /// <summary>Where the line goes on when it is longer than <see cref="LineLength"/> characters; may be empty.</summary>
    public Label? SecondLine;
    public int LineLength = 34;
    public Label? Title;

    protected override void OnEnable()
    {
        if (TutorialProgress.SettleForReturningPlayer(Store, CarCount))
            Log.Info("tutorial: this save was played before the tutorial existed; it counts as done");
        if (TutorialProgress.IsDone(Store))
        {
            GameObject.SetActive(false);
            return;
        }
        int? index = Store.HasKey(SaveKeys.TutorialPassIndex) ? Store.GetInt(SaveKeys.TutorialPassIndex) : null;
        var text = TutorialProgress.OfferLine(index);
        var (first, rest) = SecondLine is null ? (text, "") : Split(text, LineLength);
        if (Line is not null) Line.Text = first;
        if (SecondLine is not null) SecondLine.Text = rest;
        if (Title is not null) Title.Text = index is null or <= 0 ? "NEW IN CAMBER CITY?" : "TUTORIAL";
    }

    /// <summary>The text up to the last space that keeps the first part within the length, and the rest.</summary>
    internal static (string, string) Split(string text, int length)
    {
        if (text.Length <= length) return (text, "");
        int cut = text.LastIndexOf(' ', Math.Min(length, text.Length - 1));
        if (cut <= 0) return (text, "");
        return (text[..cut], text[(cut + 1)..]);
    }
}
