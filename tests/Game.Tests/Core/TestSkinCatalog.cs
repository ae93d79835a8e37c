/*
 * Answers skin queries from a fixed table; each index gets flag 1, and one outside 0 to 3 gets an
 * empty name instead of an exception.
 */
using Assets.Scripts.Game;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

/// <summary>A skin table of four named skins.</summary>
public sealed class TestSkinCatalog : Component, ISkinCatalog
{
    private static readonly string[] s_names = ["Archer", "Knight", "Ninja", "Pirate"];

    public int SkinCount => s_names.Length;

    public int GetSkinFlags(int skinIndex) => 1;

    public string GetSkinName(int skinIndex) => skinIndex >= 0 && skinIndex < s_names.Length ? s_names[skinIndex] : string.Empty;
}
