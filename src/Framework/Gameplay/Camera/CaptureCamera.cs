using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Developer tool: F9 saves the current frame as a numbered PNG ("0.png", "1.png", …) in the "Capture" folder of the
/// app's data folder. The frame is written by the platform after it is presented; headless runs have no pixels and
/// write nothing.
/// The game does not use it.
/// </summary>
public sealed class CaptureCamera : Component
{
    public const string CaptureFolderName = "Capture";

    [field: NonSerialized]
    public int FileCounter { get; set; }

    /// <summary>The path of the capture with the current <see cref="FileCounter"/>.</summary>
    public string NextCapturePath =>
        Path.Combine(Application.PersistentDataPath, CaptureFolderName, FileCounter.ToString(CultureInfo.InvariantCulture) + ".png");

    protected override void OnFrame()
    {
        if (GameInput.GetKeyDown(Key.F9))
        {
            Capture();
        }
    }

    /// <summary>Requests the capture of this frame and moves on to the next number; returns the file's path.</summary>
    public string Capture()
    {
        Log.Info("Capture");
        string path = NextCapturePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Capture folder could not be created: {exception.Message}");
            return path;
        }

        ScreenCapture.RequestScreenshot(path, static (file, written) =>
        {
            if (!written)
            {
                Log.Info($"Capture '{file}' was not written (no pixels on this platform)");
            }
        });
        FileCounter++;
        return path;
    }
}
