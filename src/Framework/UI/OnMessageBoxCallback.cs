namespace TesselHelpers;

/// <summary>Called when a message box button is pressed; closing the box is the callback's job.</summary>
public delegate void OnMessageBoxCallback(MessageBoxResponse response, UIMessageBox messageBox, object? userData);
