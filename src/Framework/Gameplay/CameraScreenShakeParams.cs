namespace TesselHelpers;

/// <summary>How a camera shake looks: its length, its amplitude and the time between two new offsets.</summary>
public sealed class CameraScreenShakeParams
{
    /// <summary>Seconds.</summary>
    public float duration = 0.1f;

    /// <summary>World units.</summary>
    public float amount = 0.25f;

    /// <summary>Seconds between two new shake offsets.</summary>
    public float shakeDeltaTime = 0.1f;
}
