using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;

namespace Fletch.EndToEnd.Tests.Repository;

/// <summary>
/// Every shipped template and level, read by the engine's content rules: no content problem (a key that names no
/// member of its component is one), and a copy of an instance, made the way pools and blueprints copy live objects,
/// carries the same member values as the instance itself.
/// </summary>
public sealed class ShippedTemplateTests : IDisposable
{
    private readonly EngineRuntime m_runtime;

    public ShippedTemplateTests()
    {
        // The sample templates use the app's components; the component catalog finds them once the app is loaded.
        _ = typeof(Fletch.Samples.ISampleScene);
        m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
    }

    public static TheoryData<string> TemplateIds()
    {
        var registry = new AssetRegistry(RepositoryFolders.Content);
        var data = new TheoryData<string>();
        foreach (string id in registry.ListIds("templates").Concat(registry.ListIds("levels")))
        {
            data.Add(id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemplateIds))]
    public void Instantiates_without_content_problems_and_copies_with_the_same_member_values(string id)
    {
        // Under an inactive parent no hook runs, so the values are exactly what content and constructors give.
        SceneObject holder = new("Holder");
        holder.SetActive(false);
        Template template = m_runtime.Content.GetTemplate(id) ?? throw new InvalidOperationException("no template " + id);
        SceneObject instance = template.Instantiate(holder.Transform);
        Assert.Empty(m_runtime.Content.Problems.Select(p => $"{p.File}: {p.JsonPath}: {p.Message}"));

        SceneObject copy = EngineObject.Instantiate(instance, holder.Transform);
        Assert.Equal(MemberDump.Of(instance), MemberDump.Of(copy));
    }

    public void Dispose() => Log.Reset();
}
