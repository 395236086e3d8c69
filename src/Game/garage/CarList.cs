/*
 * Builds the icon buttons of a car list from a template, empties such a list and marks the chosen
 * button. The class holds no state: the caller keeps the returned buttons in its own list and
 * wires their clicks. A null from CreateButton means the car is to be skipped.
 */
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Garage;

/// <summary>Makes and clears the icon buttons of a garage list (owned cars or the shop).</summary>
internal static class CarList
{
    public static ButtonLoader? CreateButton(Component owner, string template, Transform? container, List<Texture?> icons, int carId)
    {
        if (container is null)
        {
            owner.Log.Error($"{owner.GetType().Name} on '{owner.Name}': no list container; car {carId} gets no button");
            return null;
        }
        var o = owner.Engine.Templates.Instantiate(template, container.Position, container.Rotation, container.GameObject);
        if (o is null) return null;
        var button = o.GetComponent<ButtonLoader>();
        if (button is null)
        {
            owner.Log.Error($"{owner.GetType().Name}: template '{template}' has no ButtonLoader; car {carId} gets no button");
            // The instance already hangs in the container, so it is destroyed to leave no dead
            // entry there.
            owner.Engine.Destroy(o);
            return null;
        }
        o.Name = "Car " + carId;
        // Icons are indexed by car id, not list position: with 5 icons, car 5 only logs a warning
        // and still gets its button.
        if (carId < icons.Count) button.SetIcon(icons[carId]);
        else owner.Log.Warning($"{owner.GetType().Name}: no icon for car {carId} ({icons.Count} icons set)");
        button.CarID = carId;
        return button;
    }

    public static void Clear(Engine engine, List<ButtonLoader> buttons)
    {
        foreach (var b in buttons)
        {
            b.Button?.OnClick.RemoveAllListeners();
            engine.Destroy(b.GameObject);
        }
        buttons.Clear();
    }

    /// <summary>
    /// Takes a list position; -1 just clears every highlight.
    /// </summary>
    public static void Highlight(List<ButtonLoader> buttons, int position)
    {
        for (int i = 0; i < buttons.Count; i++) buttons[i].SetHighlighted(false);
        if (position >= 0 && position < buttons.Count) buttons[position].SetHighlighted(true);
    }
}
