using System.Diagnostics;
using System.Security.Cryptography;
using Assets.Scripts.Game;
using Fletch.Testing;
using TesselHelpers;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The real game in its own process, playing (the soak's random play wins levels, takes rewards, changes settings,
/// all of which save) and killed with SIGKILL at many points around its saves, with a pause inside each save so that
/// kills land between the write, the rename and the end. After every kill the game's loader must find exactly the
/// last save that completed (or the one whose rename had just completed), never a damaged file.
/// </summary>
public sealed class CrashConsistencyTests : IDisposable
{
    /// <summary>Kills in a normal test run; FLETCH_CRASH_KILLS asks for more.</summary>
    private const int DefaultKills = 50;

    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(60);

    private readonly TempFolder m_folder = new("crash");
    private readonly ITestOutputHelper m_output;

    public CrashConsistencyTests(ITestOutputHelper output) => m_output = output;

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public async Task Killed_anywhere_around_its_saves_the_game_next_loads_exactly_the_last_completed_save()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FLETCH_CRASH_KILLS"), out int asked) && asked > 0 ? asked : DefaultKills;
        string data = m_folder.File("data");
        string trace = m_folder.File("save-trace.txt");
        string saveFile = Path.Combine(data, SaveDataManager.SaveFileName + SaveDataFunctions.FileExtension);
        var random = new Random(16);
        int insideSave = 0;
        int loadedBackup = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            int begunBefore = TraceLines(trace).Count(static l => l.StartsWith("begin ", StringComparison.Ordinal));
            // Each run is killed once a new save has begun: at once, inside the pauses around the write and the rename,
            // or a little after the save ended.
            int wanted = begunBefore + 1;
            int pause = random.Next(1, 25);
            using Process game = StartGame(data, trace, seed: kill, pauseMilliseconds: pause);
            try
            {
                var deadline = Stopwatch.StartNew();
                while (!game.HasExited && deadline.Elapsed < CaseLimit
                    && TraceLines(trace).Count(static l => l.StartsWith("begin ", StringComparison.Ordinal)) < wanted)
                {
                    await Task.Delay(2);
                }

                Assert.False(game.HasExited, $"run {kill} ended by itself (exit code {(game.HasExited ? game.ExitCode : 0)})");
                Assert.True(deadline.Elapsed < CaseLimit, $"run {kill} began no save within {CaseLimit}");
                await Task.Delay(random.Next(0, (3 * pause) + 10));
            }
            finally
            {
                game.Kill(); // SIGKILL
                await game.WaitForExitAsync();
            }

            List<string> lines = TraceLines(trace);
            string? lastDone = lines.LastOrDefault(static l => l.StartsWith("done ", StringComparison.Ordinal))?[5..];
            string? inFlight = lines.Count > 0 && lines[^1].StartsWith("begin ", StringComparison.Ordinal) ? lines[^1][6..] : null;
            insideSave += inFlight is null ? 0 : 1;

            // The next start, as the game loads.
            SaveLoadResult<SaveData> loaded = SaveDataFunctions.LoadWithRecovery(saveFile, SaveDataFormat.Read);
            Assert.Empty(loaded.Problems);
            Assert.Empty(SaveDataFunctions.CorruptCopies(saveFile));
            if (lastDone is null && inFlight is null)
            {
                Assert.Equal(SaveFileSource.None, loaded.Source);
                continue;
            }

            Assert.NotEqual(SaveFileSource.None, loaded.Source);
            loadedBackup += loaded.Source == SaveFileSource.Backup ? 1 : 0;
            string loadedFrom = loaded.Source == SaveFileSource.Main ? saveFile : SaveDataFunctions.BackupPath(saveFile);
            string hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(loadedFrom)));
            Assert.True(hash == lastDone || hash == inFlight, $"kill {kill}: loaded {loaded.Source} {hash}, the last completed save was {lastDone} (in flight: {inFlight ?? "none"})");
        }

        // The kills did land inside saves, not only between them.
        Assert.True(insideSave > 0, $"none of {kills} kills landed inside a save");
        m_output.WriteLine($"crash consistency: {kills} kills, {insideSave} inside a save, {loadedBackup} starts from the backup, 0 wrong");
    }

    private static List<string> TraceLines(string trace)
    {
        try
        {
            return [.. File.ReadAllLines(trace).Where(static l => (l.StartsWith("begin ", StringComparison.Ordinal) || l.StartsWith("done ", StringComparison.Ordinal)) && l.Split(' ')[1].Length == 64)];
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    private static Process StartGame(string data, string trace, int seed, int pauseMilliseconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[]
        {
            "exec", Path.Combine(AppContext.BaseDirectory, "fletch.dll"),
            "soak", "--frames", "100000000", "--frames-per-level", "90", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data,
        })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["FLETCH_SAVE_TRACE"] = trace;
        start.Environment["FLETCH_SAVE_PAUSE_MS"] = pauseMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var process = Process.Start(start)!;

        // Drained so that a full pipe never stalls the game.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
