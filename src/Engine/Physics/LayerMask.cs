namespace Fletch.Engine.Physics;

/// <summary>Helpers for layer masks (one bit per physics layer) built from the layer names of the project.</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public const int Nothing = 0;

    public static int NameToLayer(string name) => Physics2D.LayerSettings.NameToLayer(name);

    public static string LayerToName(int layer) => Physics2D.LayerSettings.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
