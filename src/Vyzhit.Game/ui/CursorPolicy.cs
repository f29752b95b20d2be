using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The game's wish for the desktop cursor during play: locked (mouse look) while no shown panel frees it (backpack,
/// pause menu, settings, death panel), free otherwise. Leaving play (the object hidden or its scene ended) frees it.
/// </summary>
public class CursorPolicy : Component, IFrame
{
    private UiSystem? _ui;

    protected override void Alive()
    {
        _ui = Runtime.GetSystem<UiSystem>();
        Apply();
    }

    public void Frame() => Apply();

    protected override void Hidden() => Free();

    protected override void Removed() => Free();

    private void Apply()
    {
        var locked = _ui != null && !_ui.CursorFreed;
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
    }

    private void Free()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }
}
