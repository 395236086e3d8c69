using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// The small notice that progress is not reaching the disk, shown in every scene for as long as that lasts
/// (a full disk, a read-only data folder) and gone as soon as a save gets through again. What the player earns
/// meanwhile is kept in memory and saved when the disk takes it.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string DiskFullText = "Progress cannot be saved: the disk is full";
    public const string ReadOnlyText = "Progress cannot be saved: the data folder is read-only";
    public const string WriteFailedText = "Progress cannot be saved: the save file cannot be written";

    /// <summary>The panel shown while saving fails.</summary>
    public GameObject? _panel;
    public Label? _text;

    private SaveTrouble _shown = SaveTrouble.None;

    public static string TextFor(SaveTrouble trouble) => trouble switch
    {
        SaveTrouble.DiskFull => DiskFullText,
        SaveTrouble.ReadOnly => ReadOnlyText,
        _ => WriteFailedText,
    };

    protected override void OnEnable()
    {
        _shown = SaveTrouble.None;
        _panel?.SetActive(false);
        Refresh();
    }

    // After the store's commit of the last frame: only a change of state touches the panel.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var trouble = Engine.SaveTrouble;
        if (trouble == _shown) return;
        _shown = trouble;
        if (_text is not null && trouble != SaveTrouble.None) _text.Text = TextFor(trouble);
        _panel?.SetActive(trouble != SaveTrouble.None);
    }
}
