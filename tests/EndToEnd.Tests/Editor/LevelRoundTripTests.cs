/*
 * Puts each level listed in the shipped buckets through LevelDocument twice inside a ContentCopy,
 * so the shipped files stay as the reference to compare with. The bytes of the two saves are
 * compared with each other, and the parsed tree with the shipped one; then the verify command runs
 * over the copy the loop has just rewritten. A separate test pins the text that
 * LevelJsonFormat.Write lays out for a small hand-written tree.
 */
using System.Text.Json.Nodes;
using Fletch.Testing;
using Fletch.Tools;
using Fletch.Tools.Editor;

namespace Fletch.EndToEnd.Tests.Editor;

/// <summary>The editor's load and save over every shipped level: nothing changes what the game reads, and saving is stable.</summary>
public sealed class LevelRoundTripTests
{
    [Fact]
    public void Saving_every_shipped_level_unedited_keeps_its_tree_gives_the_same_bytes_again_and_still_verifies()
    {
        using var copy = new ContentCopy();
        var levels = GameDataBuckets.Read(RepositoryFolders.Content).Buckets.SelectMany(ids => ids).ToList();
        // With an empty or shortened bucket list the loop below would pass while checking little
        // or nothing.
        Assert.True(levels.Count >= 40, $"expected the shipped buckets, found {levels.Count} levels");

        foreach (var id in levels)
        {
            LevelDocument.Load(copy.Content, id).Save(copy.Content);
            // Read before the second save overwrites the same file. The shipped bytes are not the
            // reference here, since a first save may lay the text out anew.
            var first = File.ReadAllBytes(copy.PathOf(id));
            LevelDocument.Load(copy.Content, id).Save(copy.Content);
            Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(copy.PathOf(id))), $"{id}: a second save changed the bytes");

            var shipped = LevelJsonFormat.Parse(File.ReadAllText(ContentCopy.ShippedPathOf(id)));
            var saved = LevelJsonFormat.Parse(File.ReadAllText(copy.PathOf(id)));
            Assert.True(JsonNode.DeepEquals(shipped, saved), $"{id}: the saved tree differs from the shipped one");
        }

        // The saved levels are what `fletch levels verify` replays when pointed at the copy.
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = LevelsVerifyCommand.Run(null, null, output, error, copy.Content);
        // TrimEnd removes the closing newline; otherwise the last element would be empty instead
        // of the summary line.
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.True(code == 0, output + error.ToString());
        Assert.Equal($"{levels.Count} passed, 0 failed", lines[^1]);
    }

    [Fact]
    public void The_canonical_layout_keeps_plain_arrays_and_small_objects_on_one_line_and_numbers_as_written()
    {
        var tree = LevelJsonFormat.ParseObject("""
            { "name": "L", // a comment
              "transform": {"position": [0.0, -8.60, 0]},
              "components": [{"type": "SpriteRenderer", "Sprite": {"asset": "sprites/levels/crate"}, "SortingOrder": 1}],
              "children": [], }
            """);
        // Covers numbers built in code: 1.23456 comes out as 1.2346, -0.00001 as 0 without a sign,
        // and 2 without decimals, whereas the parsed -8.60 keeps its final zero.
        tree["extra"] = new JsonArray(LevelJsonFormat.Number(1.23456), LevelJsonFormat.Number(-0.00001), LevelJsonFormat.Number(2));

        Assert.Equal(
            """
            {
              "name": "L",
              "transform": {
                "position": [0.0, -8.60, 0]
              },
              "components": [
                {
                  "type": "SpriteRenderer",
                  "Sprite": {"asset": "sprites/levels/crate"},
                  "SortingOrder": 1
                }
              ],
              "children": [],
              "extra": [1.2346, 0, 2]
            }

            """.ReplaceLineEndings("\n"),
            LevelJsonFormat.Write(tree));
    }
}
