/*
 * Draws the first frames of the selected levels into one PNG grid. Run resolves the selection,
 * fixes the layout and opens a hidden window, then has DrawLevel build each level in its own
 * runtime and paste its picture, and writes the label beneath. The render target, renderer and
 * sheet are shared by all levels and released at the end, before the window closes. Cell size is
 * static state that Run sets before computing the layout and DrawLevel reads later, so two runs
 * must not overlap.
 */
using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Raylib.Rendering;
using Fletch.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels sheet OUT.png [--bucket N] [--level N] [--hud] [--content DIR]": a contact sheet of every level's
/// first frame, drawn in a hidden window into an off-screen target, each labelled with its bucket and position, id,
/// title, top level and the probe's verdict, so a designer sees the whole ramp at once; --hud shades the HUD's areas
/// over each frame (what stays free is the safe play area). A single level is drawn at half the reference size.
/// Needs a display (xvfb-run -a works).
/// </summary>
internal static class LevelsSheetCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>A level's frame on the sheet (a quarter of the 1080×1920 reference, half for a single level) and the label under it.</summary>
    private static int CellWidth = 270;

    /// <summary>
    /// Changes together with the width to keep the 9:16 shape: 270x480 or 540x960.
    /// </summary>
    private static int CellHeight = 480;

    /// <summary>
    /// Holds three text lines of size 16 at offsets 4, 24 and 44, so the last ends at 60.
    /// </summary>
    private const int LabelHeight = 64;

    private const int Gap = 12;

    /// <summary>
    /// Upper limit only; a selection with fewer levels gets a narrower sheet.
    /// </summary>
    private const int Columns = 6;

    /// <summary>Frames a level runs before its picture is taken (the bows are up, nothing has moved yet).</summary>
    private const int WarmFrames = 3;

    /// <summary>
    /// Usage errors return before the window opens; a window that won't open or a PNG that can't be
    /// written returns ExitFailed.
    /// </summary>
    public static int Run(string output, int? bucket, int? level, bool probe, bool hud, string? contentDirectory, TextWriter standardOutput, TextWriter error)
    {
        ArgumentException.ThrowIfNullOrEmpty(output);
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine($"levels sheet: the sheet is a PNG file; '{output}' does not end in .png");
            return ExitUsage;
        }

        if (LevelsSelection.Resolve("levels sheet", contentDirectory, bucket, level, error) is not { } selection)
        {
            return ExitUsage;
        }

        var entries = selection.Entries;
        (CellWidth, CellHeight) = entries.Count == 1 ? (540, 960) : (270, 480);
        // At least one column, because an empty selection would otherwise divide by zero in the
        // row count.
        int columns = Math.Min(Columns, Math.Max(1, entries.Count));
        // Rounds up: 7 levels in 6 columns give (7 + 5) / 6 = 2 rows.
        int rows = Math.Max(1, (entries.Count + columns - 1) / columns);
        // The extra gap closes the far edge: 6 columns of 270 give 6 * 282 + 12 = 1704 pixels.
        int width = (columns * (CellWidth + Gap)) + Gap;
        int height = (rows * (CellHeight + LabelHeight + Gap)) + Gap;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so this has to precede InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(CellWidth, CellHeight, "fletch levels sheet");
        if (!RL.IsWindowReady())
        {
            error.WriteLine("levels sheet: no window could be opened (it needs a display; run under xvfb-run -a)");
            return ExitFailed;
        }

        var levelProbe = probe ? new LevelProbe(selection.ContentDirectory) { LogSink = static (_, _) => { } } : null;
        Image sheet = RL.GenImageColor(width, height, new Color(34, 38, 46, 255));
        var renderer = new RaylibDrawListRenderer();
        // Twice the cell size each way, so shrinking the picture in DrawLevel smooths its edges.
        RenderTexture2D target = RL.LoadRenderTexture(CellWidth * 2, CellHeight * 2);
        try
        {
            for (int i = 0; i < entries.Count; i++)
            {
                LevelsSelection.Entry entry = entries[i];
                int x = Gap + ((i % columns) * (CellWidth + Gap));
                // With 6 columns of small cells, i = 7 lands in column 1, row 1: x = 12 + 282 =
                // 294, y = 12 + 556 = 568.
                int y = Gap + ((i / columns) * (CellHeight + LabelHeight + Gap));
                string title = DrawLevel(selection.ContentDirectory, entry.Id, renderer, target, ref sheet, x, y, hud);
                string top = TopLevelOf(selection.Data, entry);
                string verdict = levelProbe is null ? string.Empty : Verdict(levelProbe.Probe(entry.Id));
                RL.ImageDrawText(ref sheet, Shorten($"{entry.Bucket}.{entry.Level} {Path.GetFileName(entry.Id)}  {top}", 30), x + 2, y + CellHeight + 4, 16, Color.White);
                RL.ImageDrawText(ref sheet, Shorten(title, 30), x + 2, y + CellHeight + 24, 16, new Color(200, 210, 220, 255));
                if (verdict.Length > 0)
                {
                    // Green only for a level that holds; a fall and a failed probe are both red.
                    RL.ImageDrawText(ref sheet, Shorten(verdict, 30), x + 2, y + CellHeight + 44, 16, verdict.StartsWith("holds", StringComparison.Ordinal) ? new Color(120, 220, 120, 255) : new Color(255, 120, 100, 255));
                }

                standardOutput.WriteLine($"{entry}{(title.Length > 0 ? $" ({title})" : string.Empty)}: {top}{(verdict.Length > 0 ? ", " + verdict : string.Empty)}");
            }

            // Made absolute first so that a bare file name also has a folder part for the next
            // line.
            string full = Path.GetFullPath(output);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RL.ExportImage(sheet, full))
            {
                error.WriteLine($"levels sheet: could not write {full}");
                return ExitFailed;
            }

            standardOutput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entries.Count} levels on {full} ({width}x{height})"));
            return ExitOk;
        }
        finally
        {
            // Textures and renderer go while the window's graphics context still exists, so
            // CloseWindow must stay after them.
            RL.UnloadRenderTexture(target);
            renderer.Dispose();
            RL.UnloadImage(sheet);
            RL.CloseWindow();
            Log.Reset();
        }
    }

    /// <summary>Builds the level in a fresh runtime, runs its first frames and draws them into the sheet at (x, y); returns its title.</summary>
    private static string DrawLevel(string content, string id, RaylibDrawListRenderer renderer, RenderTexture2D target, ref Image sheet, int x, int y, bool hud)
    {
        // A new folder per level keeps anything one runtime saves from reaching the next; it is
        // deleted when this method returns.
        using var data = new ScratchDataFolder();
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions
        {
            ContentDirectory = content,
            DataDirectory = data.Path,
            Headless = true,
            ScreenWidth = target.Texture.Width,
            ScreenHeight = target.Texture.Height,
        });
        // Set after Create, since creating a runtime resets the log and would drop the sink.
        Log.Sink = static (_, _) => { };
        string layers = Path.Combine(content, PhysicsLayerSettings.ContentRelativePath);
        if (File.Exists(layers))
        {
            Physics2D.LoadLayerSettings(layers);
        }

        // The one renderer serves each level in turn, so it has to be attached to the new runtime
        // before Render.
        renderer.Attach(runtime);
        LevelSolutionPlayer.CreateMainScene();
        string title = string.Empty;
        // An id without a template is not an error here: the main scene is drawn alone and the
        // title stays empty.
        if (Resources.GetTemplate(id) is { } template)
        {
            SceneObject level = template.Instantiate();
            GameManager.Instance?.CurrentSceneTemplate = level;
            title = level.GetComponent<LevelSolution>()?.m_title ?? string.Empty;
        }

        runtime.RunFrames(WarmFrames);
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        renderer.Render(runtime);
        RL.EndTextureMode();

        Image frame = RL.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first, so the picture would be upside down on the
        // sheet without this.
        RL.ImageFlipVertical(ref frame);
        RL.ImageResize(ref frame, CellWidth, CellHeight);
        RL.ImageDraw(ref sheet, frame, new Rectangle(0, 0, CellWidth, CellHeight), new Rectangle(x, y, CellWidth, CellHeight), Color.White);
        RL.UnloadImage(frame);
        if (hud)
        {
            // The HUD's areas on the reference screen (origin bottom-left), scaled onto the cell (origin top-left).
            float scale = CellWidth / HudAreas.ReferenceWidth;
            foreach ((string name, Fletch.Engine.Rect area) in HudAreas.Measure())
            {
                int left = x + (int)(area.X * scale);
                // The area's upper edge is Y + Height from the bottom. At scale 0.25, Y 1720 and
                // height 200 give 480 - 480 = 0, the top of the cell.
                int top = y + CellHeight - (int)((area.Y + area.Height) * scale);
                int w = (int)(area.Width * scale);
                int h = (int)(area.Height * scale);
                RL.ImageDrawRectangle(ref sheet, left, top, w, h, new Color(200, 30, 30, 110));
                RL.ImageDrawRectangleLines(ref sheet, new Rectangle(left, top, w, h), 2, new Color(255, 60, 60, 255));
                RL.ImageDrawText(ref sheet, name.Replace("InLevel/", string.Empty, StringComparison.Ordinal), left + 4, top + 4, CellWidth >= 540 ? 20 : 10, Color.White);
            }
        }

        return title;
    }

    private static string TopLevelOf(GameManagerData data, LevelsSelection.Entry entry)
    {
        // Grouping depends on the active bucket, so it is set on a separate object and the loaded
        // data keeps its own value.
        var grouping = new GameManagerData
        {
            m_sceneTemplatesBuckets = data.m_sceneTemplatesBuckets,
            m_subLevelCounts = data.m_subLevelCounts,
            m_defaultSubLevelCount = data.m_defaultSubLevelCount,
            difficulty_bucket = entry.Bucket,
        };
        int count = grouping.GetTopLevelCount();
        int start = 0;
        for (int top = 0; top < count; top++)
        {
            int size = grouping.GetSubLevelCount(top);
            // Level counts from 1, start from 0. With sizes 3 and 4, level 5 fails 4 < 3, then
            // passes 4 < 7 with start 3, giving "LEVEL 2.2".
            if (entry.Level - 1 < start + size)
            {
                return string.Create(CultureInfo.InvariantCulture, $"LEVEL {top + 1}.{entry.Level - start}");
            }

            start += size;
        }

        // Reached when the position lies beyond the sum of all sub-level counts.
        return "no top level";
    }

    /// <summary>
    /// Problems are tested first, so a level that could not be probed is never shown as holding;
    /// Wins[0] is read only for a fall.
    /// </summary>
    private static string Verdict(LevelProbeReport report) =>
        report.Problems.Count > 0 ? "probe failed" : report.Falls ? "FALLS: " + report.Wins[0].Description : "holds";

    /// <summary>
    /// The result includes the dots: at length 30, a longer text keeps 27 characters. The length
    /// must be at least 3.
    /// </summary>
    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 3)] + "...";

    /// <summary>A data folder for one level's runtime, removed afterwards.</summary>
    private sealed class ScratchDataFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-sheet-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// An IOException, such as a file still in use, leaves the folder behind rather than ending
        /// the whole sheet; other exceptions pass through.
        /// </summary>
        public void Dispose()
        {
            try
            {
                if (Directory.Exists(Path))
                {
                    Directory.Delete(Path, recursive: true);
                }
            }
            catch (IOException)
            {
            }
        }
    }
}
