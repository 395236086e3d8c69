using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Ads;

/// <summary>
/// Keeps an advertisement button honest: while no rewarded advertisement is ready it cannot be pressed and its
/// note says one is loading (with the reward button's lock shown), so a press never does nothing.
/// </summary>
public sealed class AdReadyLook : Component
{
    public Button? Button;
    public Label? Note;
    public RewardButton? Look;
    public string ReadyText = "";
    public string LoadingText = "Loading an ad…";

    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int ready = Engine.Services.Ads.IsReady(AdKind.Rewarded) ? 1 : 0;
        if (ready == _shown) return;
        _shown = ready;
        if (Button is not null) Button.Interactable = ready == 1;
        if (Note is not null) Note.Text = ready == 1 ? ReadyText : LoadingText;
        Look?.Lock?.SetActive(ready == 0);
    }
}
