using TesselHelpers;

namespace Fletch.Framework.Tests.RemoteConfig;

/// <summary>A remote configuration over the ad SDK's remote variables.</summary>
public sealed class SampleAdSdkConfig : AdmaxMaxABTestBase
{
    public int Lives = 5;
    public float Speed = 1f;

    public int ApplyCount { get; private set; }

    public override void ApplyValues()
    {
        ApplyCount++;
        MapValue("lives", ref Lives);
        MapValue("speed", ref Speed);
    }
}
