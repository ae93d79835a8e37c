using TesselHelpers;

namespace Fletch.Framework.Tests.RemoteConfig;

/// <summary>A remote configuration over the analytics SDK with one key of each kind.</summary>
public sealed class SampleAnalyticsConfig : StatwiseABTestBase
{
    public int Lives = 5;
    public float Speed = 1f;
    public string Label = "default";

    public int ApplyCount { get; private set; }

    public override void ApplyValues()
    {
        ApplyCount++;
        MapValue("lives", ref Lives);
        MapValue("speed", ref Speed);
        MapStringValue("label", ref Label);
    }
}
