/*
 * Carries one level's load from package request to template, with m_state telling
 * LevelTemplateLoader.Update which request to poll.
 */
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>One level being loaded by the <see cref="LevelTemplateLoader"/>.</summary>
public sealed class LevelData
{
    public enum State
    {
        NotLoaded = 0,
        Creating = 1,
        Loading = 2,
        /// <summary>
        /// Also set when the package is missing, leaving m_template null.
        /// </summary>
        Loaded = 3,
    }

    public State m_state;
    public AssetPackageRequest? m_createRequest;
    public AssetPackage? m_assetBundle;
    public AssetLoadRequest? m_loadRequest;
    public Template? m_template;
}
