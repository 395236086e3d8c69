using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.UI;

/// <summary>Walks a screen's controls with the arrow keys, as a keyboard player would, from every control it reaches.</summary>
internal static class FocusWalk
{
    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];
    private static readonly PadButton[] DPad = [PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight];

    public static string NameOf(Component c) => c is Button b && b.LabelText.Length > 0 ? b.LabelText : c.GameObject.Name;

    public static void Tap(HeadlessGame g, Key k)
    {
        g.Engine.Input.SetKey(k, true);
        g.Frames(1);
        g.Engine.Input.SetKey(k, false);
        g.Frames(1);
    }

    public static void Tap(HeadlessGame g, PadButton b)
    {
        g.Engine.Input.SetPad(b, true);
        g.Frames(1);
        g.Engine.Input.SetPad(b, false);
        g.Frames(1);
    }

    /// <summary>
    /// Fails unless the arrows (or the d-pad), starting from the control Tab focuses first, reach every control the screen shows.
    /// A control's own behaviour under an arrow (a slider's value) is left as it was found.
    /// </summary>
    public static void AssertArrowsReachAll(HeadlessGame g, string screen, bool dpad = false)
    {
        var ui = g.Engine.Ui;
        var all = new List<Component>(ui.Focusables);
        Assert.True(all.Count > 0, $"{screen}: nothing to focus");
        Tap(g, Key.Tab);
        var start = ui.Focused ?? throw new InvalidOperationException($"{screen}: Tab focused nothing");
        var seen = new HashSet<Component> { start };
        var queue = new Queue<Component>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            for (int d = 0; d < 4; d++)
            {
                ui.Focus(from);
                float? value = (from as Slider)?.Value;
                if (dpad) Tap(g, DPad[d]);
                else Tap(g, Arrows[d]);
                if (from is Slider s && value is { } v) s.SetValueWithoutNotify(v);
                if (ui.Focused is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        var missed = all.Where(c => !seen.Contains(c)).Select(NameOf).ToList();
        Assert.True(missed.Count == 0, $"{screen}: the {(dpad ? "d-pad" : "arrows")} never reach {string.Join(", ", missed)}");
    }
}
