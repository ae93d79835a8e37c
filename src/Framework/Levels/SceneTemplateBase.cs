using System.Globalization;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>The component at the root of a level template: its navigation data and its level number.</summary>
public class SceneTemplateBase : Component
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Optional navigation data of the level.</summary>
    public NavMeshData? m_navMeshData;

    /// <summary>
    /// The level number in the object's name: the text after the first "_" up to the next "_" ("Level_07_dark"
    /// gives 7). An instance's "(Clone)" suffix is ignored. -1, logged, when the name holds no number.
    /// </summary>
    public int GetSceneTemplateIndex()
    {
        string name = Name;
        if (name.EndsWith(CloneSuffix, StringComparison.Ordinal))
        {
            name = name[..^CloneSuffix.Length];
        }

        int first = name.IndexOf('_', StringComparison.Ordinal);
        if (first >= 0)
        {
            string rest = name[(first + 1)..];
            int second = rest.IndexOf('_', StringComparison.Ordinal);
            if (second >= 0)
            {
                rest = rest[..second];
            }

            if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                return index;
            }
        }

        Log.Error($"Failed to parse scene template name to get level index. name: {Name}");
        return -1;
    }
}
