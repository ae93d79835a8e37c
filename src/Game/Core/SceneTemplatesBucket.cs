namespace Assets.Scripts.Game;

/// <summary>One difficulty bucket: the level templates (asset ids) in play order.</summary>
public sealed class SceneTemplatesBucket
{
    public string[] m_sceneTemplates = [];
}
