namespace Fletch.Engine.Input;

/// <summary>Feeds the engine's input once per frame: a window backend, or a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's held state into <paramref name="input"/> (it keeps last frame's values).</summary>
    void Poll(RawInput input);
}
