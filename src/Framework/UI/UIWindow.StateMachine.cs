using Fletch.Engine;

namespace TesselHelpers;

// Windows animated by the engine's animation state machine. Until the engine's animator is available such a
// window behaves like one without animation: it closes at once.
public partial class UIWindow
{
    private void TakeStateMachine()
    {
        if (m_animationType == WndAnimationType.TesselAnimator)
        {
            Log.Warning($"UIWindow '{SceneObject.Name}': the engine animation state machine is not available; the window is not animated.");
        }
    }

    private void SetOpenParameter(bool isOpen)
    {
        _ = isOpen;
    }

    private bool IsStateMachinePlaying() => false;

    private bool IsStateMachineAtClipEnd() => false;
}
