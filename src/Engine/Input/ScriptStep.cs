using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// One step of an input scenario. The steps map one to one to the JSON scenario format:
/// <c>{"down": [x, y]}</c>, <c>{"move": [x, y], "frames": n}</c>, <c>{"up": true}</c>, <c>{"keyDown": "Space"}</c>,
/// <c>{"keyUp": "Space"}</c>, <c>{"wait": frames}</c>, <c>{"waitSeconds": s}</c>, <c>{"screenshot": "file.png"}</c>,
/// <c>{"assert": ...}</c> and other actions. Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public abstract record ScriptStep;

/// <summary>The pointer goes down at a position (one frame).</summary>
public sealed record PointerDownStep(Vector2 Position) : ScriptStep;

/// <summary>The pointer moves in a straight line to a position over <see cref="Frames"/> frames, held or not.</summary>
public sealed record PointerMoveStep(Vector2 Position, int Frames = 1) : ScriptStep;

/// <summary>The pointer is released where it is (one frame).</summary>
public sealed record PointerUpStep : ScriptStep;

/// <summary>A key goes down (one frame); it stays held until its <see cref="KeyUpStep"/>.</summary>
public sealed record KeyDownStep(Key Key) : ScriptStep;

public sealed record KeyUpStep(Key Key) : ScriptStep;

/// <summary>The mouse wheel turns by a number of notches (one frame; positive: up, away from the player).</summary>
public sealed record ScrollStep(float Notches) : ScriptStep;

/// <summary>Nothing changes for a number of frames.</summary>
public sealed record WaitFramesStep(int Frames) : ScriptStep;

/// <summary>Nothing changes until this many seconds of the runtime's real clock have passed (virtual in headless runs).</summary>
public sealed record WaitSecondsStep(double Seconds) : ScriptStep;

/// <summary>Saves a screenshot of the last presented frame; handled by the script's action handler.</summary>
public sealed record ScreenshotStep(string File) : ScriptStep;

/// <summary>
/// Lets frames pass until <see cref="ScriptedInput.ConditionHandler"/> says the condition holds (checked before each
/// frame's components, taking no frame once it holds), or until <paramref name="TimeoutSeconds"/> of the engine's
/// real clock went by; then the step goes to <see cref="ScriptedInput.ActionHandler"/>, which reports the time-out.
/// </summary>
public sealed record WaitUntilStep(double TimeoutSeconds, object? Condition = null) : ScriptStep;

/// <summary>
/// Any other action (an assertion, a log line): a name and a payload for the script's action handler, which the
/// scenario loader and the app define. Takes no frame.
/// </summary>
public sealed record ActionStep(string Name, object? Argument = null) : ScriptStep;
