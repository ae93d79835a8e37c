/*
 * Loads the shipped skin table through the engine's resources and checks its rows as data and as
 * built objects. The constructor creates a fresh runtime for each test, so content problems found
 * in the registry come from that test's own loading. The look test goes furthest: it instantiates
 * each row's template and dresses it.
 */
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Skeletal;
using Fletch.Game.Tests.Gameplay;
using TesselHelpers;

namespace Fletch.Game.Tests.Skins;

/// <summary>The shipped skin table: every row usable, distinct looks, and the mix of ways to get them.</summary>
public sealed class SkinContentTests
{
    private readonly SkinTable m_table;

    public SkinContentTests()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = ShotRig.ContentFolder });
        // The null-forgiving operator only silences the compiler; the first fact checks that the
        // table really loaded.
        m_table = Resources.Get<SkinTable>(SkinTable.ContentId)!;
    }

    [Fact]
    public void The_table_holds_at_least_twelve_skins_with_the_starting_skin_9()
    {
        Assert.NotNull(m_table);
        Assert.True(m_table.Count >= 12);
        Assert.True(m_table.IsValidIndex(Assets.Scripts.Game.SaveData.DefaultSkinIndex));
        Assert.Empty(Fletch.Engine.Resources.Registry.Problems);
    }

    [Fact]
    public void Every_skin_has_a_name_an_icon_and_a_template_that_dresses_a_distinct_look()
    {
        // Collects the skin names seen so far; Add returns false for a repeated one, which fails
        // the row.
        var looks = new HashSet<string>();
        for (int i = 0; i < m_table.Count; i++)
        {
            SkinData row = m_table.m_dataArray[i];
            Assert.False(string.IsNullOrWhiteSpace(row.m_name));
            Assert.NotNull(row.m_icon);
            SceneObject instance = row.m_object!.Instantiate();
            SkinObject skin = Assert.IsType<SkinObject>(instance.GetComponent<SkinObjectBase>());
            // Colour index 2 stands for blue here, as the suffix check below shows. Skeleton and
            // ragdoll are read only after Create. Using one colour for all rows means that two
            // names can differ only by their look.
            skin.Create(2, false);
            Skeleton skeleton = skin.Animation!.Skeleton!;
            Assert.NotNull(skin.Ragdoll);
            Assert.NotNull(skeleton.FindSlot("bogen")?.Attachment);
            Assert.True(looks.Add(skeleton.Skin!.Name), $"skin {i} repeats a look");
            Assert.EndsWith("blue", skeleton.Skin.Name, StringComparison.Ordinal);
        }

        // Checked after the loop, so that problems met while building the templates count too.
        Assert.Empty(Fletch.Engine.Resources.Registry.Problems);
    }

    [Fact]
    public void The_table_mixes_coin_rewarded_ad_and_chest_skins_and_coin_skins_have_prices()
    {
        SkinData[] rows = m_table.m_dataArray;

        Assert.Contains(rows, row => row.HasFlag(SkinFlags.BuyWithCoins));
        Assert.Contains(rows, row => row.HasFlag(SkinFlags.WatchRV));
        Assert.Contains(rows, row => row.HasFlag(SkinFlags.SpecialPopup1));
        // Assert.All passes on an empty list; the first check above guarantees at least one coin
        // skin.
        Assert.All(rows.Where(row => row.HasFlag(SkinFlags.BuyWithCoins)), row => Assert.True(row.m_costCoins > 0, row.m_name));
    }
}
