namespace Fletch.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame loop (physics worlds, UI event routing, rendering, audio).
/// Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Order among systems within the same phase; lower runs first.</summary>
    int Order => 0;

    /// <summary>At the start of every frame, before scene loads, starts and the fixed steps.</summary>
    void OnBeginFrame()
    {
    }

    /// <summary>Once per fixed step, after the components' physics-step hooks.</summary>
    void OnFixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After input was read, before components start and run their frame hooks.</summary>
    void OnAfterInput()
    {
    }

    /// <summary>After every component's frame hook.</summary>
    void OnAfterFrame()
    {
    }

    /// <summary>After every component's late-frame hook.</summary>
    void OnAfterLateFrame()
    {
    }

    /// <summary>After end-of-frame destruction: the place to build what the backend draws and plays.</summary>
    void OnEndOfFrame()
    {
    }

    /// <summary>The runtime is being replaced or the process ends.</summary>
    void OnShutdown()
    {
    }
}
