using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// The data asset listing every sound and music track of a game (content/data/sound-table.json). Identifiers must be
/// unique; the audio manager reports and skips repeats.
/// </summary>
public sealed class SoundTable : DataAsset
{
    public SoundData[] m_dataArray = [];

    /// <summary>The first row with <paramref name="soundId"/>, found by walking the table; null when there is none.</summary>
    public SoundData? GetSoundData(string? soundId)
    {
        if (string.IsNullOrEmpty(soundId))
        {
            return null;
        }

        foreach (SoundData? data in m_dataArray)
        {
            if (data is not null && data.m_ID == soundId)
            {
                return data;
            }
        }

        return null;
    }
}
