/*
 * Runs the sheet command for bucket 1, then checks its printed line for each level and the picture
 * it wrote, using the level list from the game's own data as the expectation.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Content;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>"fletch levels sheet" draws every level of a bucket into one picture, labelled, in a hidden window.</summary>
public sealed class LevelsSheetScreenshotTests
{
    [WindowedFact]
    public void The_sheet_shows_every_level_of_the_bucket_with_its_label_and_probe_verdict()
    {
        string folder = ScreenshotFolder.For("levels-sheet");
        string sheet = Path.Combine(folder, "hard-bucket.png");
        // Removes the picture of an earlier run, which could otherwise pass for this one's; a
        // missing file is no error.
        File.Delete(sheet);
        string[] hard = GameManagerDataLoader.Load(Path.Combine(ContentLocator.Resolve(null), GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[1].m_sceneTemplates;

        (int code, string output) = WindowedRun.Run(["levels", "sheet", sheet, "--bucket", "1"], TimeSpan.FromMinutes(4));

        Assert.True(code == 0, output);
        for (int i = 0; i < hard.Length; i++)
        {
            // Either verdict passes: the test asks that each level is reported, not that it holds.
            Assert.Matches($@"bucket 1 level {i + 1} {hard[i]} \(.+\): (LEVEL \d+\.\d+|no top level), (holds|FALLS: .+)", output);
        }

        PngImage image = PngImage.Read(sheet);
        // Rounds up to whole rows of six: 13 levels give 18 / 6 = 3 rows.
        int rows = (hard.Length + 5) / 6;
        Assert.Equal((6 * 282) + 12, image.Width);
        Assert.Equal((rows * 556) + 12, image.Height);

        // Every cell holds a drawn level (sky, ground, figures), not the sheet's plain background.
        int background = image.RgbAt(2, 2);
        // Cells start 282 by 556 pixels apart after a 12 pixel margin, so level 8 (i = 7) starts
        // at x 294, y 568.
        for (int i = 0; i < hard.Length; i++)
        {
            int x = 12 + ((i % 6) * 282);
            int y = 12 + ((i / 6) * 556);
            var colours = new HashSet<int>();
            for (int py = y; py < y + 480; py += 6)
            {
                for (int px = x; px < x + 270; px += 6)
                {
                    colours.Add(image.RgbAt(px, py));
                }
            }

            Assert.True(colours.Count > 20 && !colours.SetEquals([background]), $"cell {i + 1} shows {colours.Count} colours");
        }
    }
}
