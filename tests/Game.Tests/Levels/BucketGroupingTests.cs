using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Every difficulty bucket of the shipped data asset is made of whole top levels (no template is left after the last
/// group, where it would be played under "LEVEL 0" with no win screen), and every top level shows an icon. Whatever
/// grouping a designer chooses, these must hold.
/// </summary>
public sealed class BucketGroupingTests
{
    private static readonly GameManagerData s_data =
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

    public static TheoryData<int> Buckets() => [.. Enumerable.Range(0, s_data.m_sceneTemplatesBuckets.Length)];

    [Theory]
    [MemberData(nameof(Buckets))]
    public void The_bucket_is_whole_top_levels_each_with_an_icon(int bucket)
    {
        using var rig = new ShotRig(data =>
        {
            data.m_sceneTemplatesBuckets = s_data.m_sceneTemplatesBuckets;
            data.m_subLevelCounts = s_data.m_subLevelCounts;
            data.m_defaultSubLevelCount = s_data.m_defaultSubLevelCount;
            data.m_topLevelIcons = s_data.m_topLevelIcons;
            data.difficulty_bucket = bucket;
        });
        GameManagerData data = rig.Data;
        string[] templates = data.GetSceneTemplates();
        Assert.NotEmpty(templates);
        Assert.Equal(templates.Length, templates.Distinct().Count());

        int topLevels = data.GetTopLevelCount();
        Assert.True(topLevels > 0, $"bucket {bucket}: no whole top level in {templates.Length} templates");
        int covered = data.GetRealLevelIndex(topLevels);
        Assert.True(covered == templates.Length,
            $"bucket {bucket}: {topLevels} top levels hold {covered} of its {templates.Length} templates; {string.Join(", ", templates.Skip(covered))} belong to none");
        for (int topLevel = 0; topLevel < topLevels; topLevel++)
        {
            int last = data.GetRealLevelIndex(topLevel) + data.GetSubLevelCount(topLevel) - 1;
            Assert.True(data.IsLastSubLevel(last), $"bucket {bucket}: {templates[last]} does not end top level {topLevel + 1}");
            Assert.Equal(topLevel, data.GetTopLevelIndex(last, out _));
            Assert.True(TopLevelIcons.Get(topLevel) is not null, $"bucket {bucket}: top level {topLevel + 1} has no icon");
        }
    }
}
