using Fletch.Engine;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// Owns an array of level templates and keeps one of them instantiated, announcing each change on the bus before and
/// after, and registering the level's navigation data.
/// The game does not use it.
/// </summary>
public sealed class SceneTemplateManager : Component
{
    public Template?[] m_sceneTemplates = [];

    private NavMeshDataInstance m_navMeshDataInstance;

    public SceneObject? CurrentScene { get; private set; }

    public int CurrentSceneIndex { get; private set; } = -1;

    public int SceneCount => m_sceneTemplates.Length;

    public NavMeshDataInstance NavMeshDataInstance => m_navMeshDataInstance;

    public void Init(int firstSceneIndex) => Load(firstSceneIndex);

    /// <summary>Loads a template; a negative index loads 0 and a larger one wraps around the array.</summary>
    public void Load(int sceneIndex)
    {
        if (sceneIndex < 0)
        {
            sceneIndex = 0;
        }

        if (m_sceneTemplates.Length > 0)
        {
            sceneIndex %= m_sceneTemplates.Length;
        }

        int previous = CurrentSceneIndex;
        EventManager.ProcessEventNow(new LoadingSceneTemplateEvent(previous, sceneIndex, false));

        if (CurrentScene is { } old && IsAlive(old))
        {
            Destroy(old);
        }

        CurrentScene = null;
        Template? template = sceneIndex < m_sceneTemplates.Length ? m_sceneTemplates[sceneIndex] : null;
        if (template is null)
        {
            Log.Error($"SceneTemplateManager: no level template at index {sceneIndex}");
            return;
        }

        CurrentScene = template.Instantiate();
        CurrentSceneIndex = sceneIndex;
        if (CurrentScene.GetComponent<SceneTemplateBase>() is not { } sceneBase)
        {
            Log.Error("Level Template has no 'SceneTemplateBase' Component! Add it!");
            return;
        }

        if (m_navMeshDataInstance.Valid)
        {
            m_navMeshDataInstance.Remove();
        }

        m_navMeshDataInstance = sceneBase.m_navMeshData is { } navMeshData ? NavMeshRegistry.Add(navMeshData) : default;
        EventManager.ProcessEventNow(new LoadingSceneTemplateEvent(previous, sceneIndex, true));
    }

    /// <summary>Replaces the templates; the current level is destroyed and forgotten.</summary>
    public void SetSceneTemplatesArray(Template?[] newSceneTemplates)
    {
        ArgumentNullException.ThrowIfNull(newSceneTemplates);
        if (CurrentScene is { } old && IsAlive(old))
        {
            Destroy(old);
        }

        CurrentSceneIndex = -1;
        m_sceneTemplates = newSceneTemplates;
        CurrentScene = null;
    }

    protected override void OnApplicationQuit()
    {
        if (m_navMeshDataInstance.Valid)
        {
            m_navMeshDataInstance.Remove();
        }
    }
}
