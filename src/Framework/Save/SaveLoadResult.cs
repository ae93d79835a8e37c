namespace TesselHelpers;

/// <summary>The outcome of <see cref="SaveDataFunctions.LoadWithRecovery{T}"/>.</summary>
public readonly record struct SaveLoadResult<T>(T? Data, SaveFileSource Source, IReadOnlyList<string> Problems)
    where T : class;
