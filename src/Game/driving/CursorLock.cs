using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

/// <summary>
/// The walker keeps the pointer locked to turn the view; Escape frees it for the menus (and pauses), a click on the
/// view takes it back, and leaving the scene always frees it.
/// </summary>
public sealed class CursorLock : Component
{
    protected override void Update()
    {
        // An Escape that closed a menu (the pause's Resume) leaves the view as that menu found it.
        if (Input.GetKeyDown(Key.Escape) && !Engine.Ui.BackTaken) Input.CursorLocked = false;
        else if (!Input.CursorLocked && Input.GetPointerDown(PointerButton.Left) && !Engine.Ui.PointerOverUi) Input.CursorLocked = true;
    }

    protected override void OnDisable() => Input.CursorLocked = false;
}
