/*
 * Ties a team colour index to a skin name, a display name and a hex colour. Read starts from
 * built-in hex values and overlays those found in the game data, so a missing file or array leaves
 * the defaults standing. The name arrays are fixed and share their index with Hex, so all three
 * must keep the same order.
 */
using System.Text.Json;

namespace Fletch.Tools.Editor;

/// <summary>
/// The four team colours of archers and enemies: index 1..4, the colour of each (<c>m_carColors</c> of the game
/// data) and the enemy's colour skin name.
/// </summary>
internal sealed class TeamColours
{
    public static readonly string[] SkinNames = ["", "red", "blue", "green", "yellow"];

    public static readonly string[] DisplayNames = ["Any", "Red", "Blue", "Green", "Yellow"];

    private TeamColours(string[] hex) => Hex = hex;

    /// <summary>"#RRGGBB" per index (index 0 is white).</summary>
    public IReadOnlyList<string> Hex { get; }

    /// <summary>
    /// Index 0 is no team, so five names count as 4.
    /// </summary>
    public static int Count => SkinNames.Length - 1;

    public static TeamColours Read(string contentDirectory)
    {
        string[] hex = ["#FFFFFF", "#E53935", "#1E88E5", "#43A047", "#FDD835"];
        var path = GameDataBuckets.PathIn(contentDirectory);
        if (File.Exists(path))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.TryGetProperty("m_carColors", out var colours) && colours.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var colour in colours.EnumerateArray())
                {
                    if (i < hex.Length && colour.ValueKind == JsonValueKind.String && colour.GetString() is { Length: >= 7 } text)
                    {
                        // Drops anything after the sixth digit: "#E53935FF" is kept as "#E53935".
                        hex[i] = text[..7];
                    }

                    // Advances past skipped entries too, so an unusable one keeps its default and
                    // later colours stay on their own index.
                    i++;
                }
            }
        }

        return new TeamColours(hex);
    }

    /// <summary>
    /// An index outside the names is shown as its number, so 7 gives "7".
    /// </summary>
    public static string DisplayName(int index) => index >= 0 && index < DisplayNames.Length ? DisplayNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
