using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A darkening of the camera's image except around up to four <see cref="FogOfWarLightSource"/>s near the view.
/// Every frame it gathers the visible sources into the material's "m_lightPositions" (viewport x, y, depth,
/// intensity) and "m_lightColors" arrays (entries "m_lightPositions[0]" to "[3]") and sets "_MaxDistance" and
/// "_Smoothness".
/// </summary>
public sealed class FogOfWarEffect : BasePostEffect
{
    public const int MAX_LIGHT_SOURCES = 4;
    public const string LightPositionsProperty = "m_lightPositions";
    public const string LightColorsProperty = "m_lightColors";

    /// <summary>Name of the shader of the material made when none is set.</summary>
    public string m_shader = "FogOfWar";
    public float m_MaxDistance = 1f;
    public float m_Smoothness = 1f;

    /// <summary>How far outside the viewport a source may be and still count.</summary>
    public float m_CullingViewportRange = 0.25f;
    public Material? m_material;

    private Vector4[] m_lightPositions = [];
    private Vector4[] m_lightColors = [];
    private readonly List<FogOfWarLightSource> m_sources = [];
    private readonly List<FogOfWarLightSource> m_rootSources = [];
    private readonly List<SceneObject> m_roots = [];

    private static readonly string[] s_positionNames = PropertyNames(LightPositionsProperty);
    private static readonly string[] s_colorNames = PropertyNames(LightColorsProperty);

    public IReadOnlyList<Vector4> LightPositions => m_lightPositions;

    public IReadOnlyList<Vector4> LightColors => m_lightColors;

    protected override void OnEffectStarted()
    {
        base.OnEffectStarted();
        m_material ??= CreateMaterial(m_shader, null);
        m_lightPositions = new Vector4[MAX_LIGHT_SOURCES];
        m_lightColors = new Vector4[MAX_LIGHT_SOURCES];
    }

    protected override void OnLateFrame()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            UpdateLights(camera);
        }
    }

    /// <summary>Gathers the light sources seen by <paramref name="camera"/> and writes them into the material.</summary>
    public void UpdateLights(Camera camera)
    {
        if (m_material is not { } material || m_lightPositions.Length < MAX_LIGHT_SOURCES)
        {
            return;
        }

        Array.Clear(m_lightPositions);
        Array.Clear(m_lightColors);
        FindSources();

        int slot = 0;
        float low = -m_CullingViewportRange;
        float high = 1f + m_CullingViewportRange;
        foreach (FogOfWarLightSource source in m_sources)
        {
            Vector3 viewport = camera.WorldToViewportPoint(source.Transform.Position);
            if (viewport.X <= low || viewport.X >= high || viewport.Y <= low || viewport.Y >= high)
            {
                continue;
            }

            m_lightPositions[slot] = new Vector4(viewport.X, viewport.Y, viewport.Z, source.m_Intensity);
            Color color = source.m_Color * source.m_ColorScale;
            m_lightColors[slot] = new Vector4(color.R, color.G, color.B, color.A);
            if (++slot == MAX_LIGHT_SOURCES)
            {
                break;
            }
        }

        for (int i = 0; i < MAX_LIGHT_SOURCES; i++)
        {
            material.SetVector(s_positionNames[i], m_lightPositions[i]);
            material.SetVector(s_colorNames[i], m_lightColors[i]);
        }

        material.SetFloat("_MaxDistance", m_MaxDistance);
        material.SetFloat("_Smoothness", m_Smoothness);
    }

    private void FindSources()
    {
        m_sources.Clear();
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }

        scene.GetRootObjects(m_roots);
        foreach (SceneObject root in m_roots)
        {
            if (root.ActiveInHierarchy)
            {
                root.GetComponentsInChildren(m_rootSources);
                m_sources.AddRange(m_rootSources);
            }
        }
    }

    /// <summary>The material keys of one array property: "name[0]" to "name[3]".</summary>
    private static string[] PropertyNames(string property)
    {
        var names = new string[MAX_LIGHT_SOURCES];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = property + "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        }

        return names;
    }
}
