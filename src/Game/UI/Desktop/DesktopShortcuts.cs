using Fletch.Engine;
using Fletch.Engine.Input;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The keyboard of a desktop player, on the game UI manager's root:
/// Escape is back (it presses the close button of the topmost window that has one, see <see cref="BackKeyAction"/>;
/// with no window open it opens the settings in a level and does nothing on the main menu);
/// in a level R resets it (the reset button) and Backspace or Ctrl+Z undo the drawings (the undo button);
/// on the main menu Space taps to play. Keys wait while a window is open, as the buttons under it do.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    protected override void OnFrame()
    {
        if (GameUIManager.Instance is not { } ui || ui.Hud is not { } hud || !hud.IsActiveAndEnabled)
        {
            return;
        }

        if (GameInput.GetKeyDown(Key.Escape))
        {
            OnBack(ui, hud);
            return;
        }

        var play = GameInput.GetKeyDown(Key.Space);
        var reset = GameInput.GetKeyDown(Key.R) || GameInput.GetKeyDown(Key.Backspace)
            || (GameInput.GetKey(Key.LeftControl) && GameInput.GetKeyDown(Key.Z));
        // Most frames press nothing: only then is the window stack looked at.
        if ((!play && !reset) || TopmostWindow(ui) is not null || !hud.Interactable)
        {
            return;
        }

        if (hud.IsMenuOpen)
        {
            if (play)
            {
                hud.OnClickedDisableStartElements();
            }

            return;
        }

        if (reset && LevelManager.Instance?.InputHandler is not null)
        {
            hud.OnClickedUndo();
        }
    }

    private static void OnBack(GameUIManager ui, HUD hud)
    {
        if (TopmostWindow(ui) is { } window)
        {
            window.TryPress();
            return;
        }

        if (!hud.IsMenuOpen && hud.Interactable && LevelManager.Instance is not null)
        {
            hud.OnClickedSettings();
        }
    }

    /// <summary>The back-key action of the topmost open window, or null when only the HUD (and badges) are up.</summary>
    private static BackKeyAction? TopmostWindow(UIManager ui)
    {
        if (ui.ParentOfElements is not { } parent)
        {
            return null;
        }

        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.GetComponent<UIElement>() is not { IsClosing: false, Removed: false })
            {
                continue;
            }

            if (child.GetComponent<BackKeyAction>() is { } action)
            {
                return action;
            }
        }

        return null;
    }
}
