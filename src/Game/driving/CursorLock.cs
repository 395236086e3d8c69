using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

/// <summary>
/// The walker keeps the pointer locked to turn the view; Escape frees it for the menus, a click on the view takes
/// it back, and leaving the scene always frees it.
/// </summary>
public sealed class CursorLock : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Input.CursorLocked = false;
        else if (!Input.CursorLocked && Input.GetPointerDown(PointerButton.Left) && !Engine.Ui.PointerOverUi) Input.CursorLocked = true;
    }

    protected override void OnDisable() => Input.CursorLocked = false;
}
