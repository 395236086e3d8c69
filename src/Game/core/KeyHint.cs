using System.Text;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// A label that names a key: its template's "{Recover}", "{EnterCar}" … (an action's name in braces) read as the key
/// bound to that action now, rewritten whenever the settings change, so a hint never names a key that was rebound.
/// </summary>
public sealed class KeyHint : Component
{
    public Label? Text;
    public string Template = "";

    private readonly Action _onChanged;

    public KeyHint() => _onChanged = Apply;

    protected override void OnEnable()
    {
        PlayerSettings.OnChanged += _onChanged;
        Apply();
    }

    protected override void OnDisable() => PlayerSettings.OnChanged -= _onChanged;

    private void Apply()
    {
        if (Text is not null) Text.Text = Format(Input.Bindings, Template);
    }

    /// <summary>The template with every "{Action}" replaced by the name of the key bound to it.</summary>
    public static string Format(InputBindings bindings, string template)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template);
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            sb.Replace("{" + a + "}", InputBindings.KeyName(bindings.KeyOf(a)));
        }
        return sb.ToString();
    }
}
