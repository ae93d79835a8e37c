using System.Text.Json;
using Assets.Scripts.Game;
using Fletch.Testing;
using Fletch.Tools;
using Fletch.Tools.Scenarios;
using TesselHelpers;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// A bounded fuzz run over save files: valid records damaged by bit flips, truncations, rewritten length and count
/// fields and non-finite floats, each loaded by the game's loader (with a good backup beside it) and shown by
/// "save show". Nothing may escape, nothing may hang (each case has a time limit), a damaged file is kept aside and
/// the backup is used; save show prints JSON or one line and exit code 2. The originals are a record of this version
/// (read by the exact-shape reader) and one of an older version (another library name: read by the general decoder),
/// so both paths meet damaged bytes; whatever the exact reader accepts, the general decoder reads the same.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private const int CasesPerAttack = 250;

    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);

    private static readonly string[] s_attacks = ["bit-flips", "truncation", "length-fields", "non-finite-floats"];

    private readonly TempFolder m_folder = new("save-fuzz");
    private readonly ITestOutputHelper m_output;

    public SaveFuzzTests(ITestOutputHelper output)
    {
        m_output = output;

        // The loader's warnings are expected here; a sink left by an earlier run may point at a closed writer.
        Fletch.Engine.Log.Sink = static (_, _) => { };
    }

    public void Dispose()
    {
        Fletch.Engine.Log.Reset();
        m_folder.Dispose();
    }

    public static TheoryData<string> Attacks() => [.. s_attacks];

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Damaged_saves_never_escape_or_hang_keep_the_damaged_file_and_use_the_backup(string attack)
    {
        var random = new Random(attack.GetHashCode(StringComparison.Ordinal) ^ 1605);
        byte[][] originals =
        [
            SaveRecords.Write(SaveRecords.Typical(), new MemoryStream()),
            SaveRecords.Write(new SaveData(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc)), new MemoryStream()),
            OlderVersion(SaveRecords.Write(SaveRecords.Typical(), new MemoryStream())),
        ];
        byte[] backup = originals[0];
        int exactPath = 0;
        int generalPath = 0;
        int fromMain = 0;
        int fromBackup = 0;
        int shown = 0;
        int refused = 0;
        for (int i = 0; i < CasesPerAttack; i++)
        {
            byte[] damaged = Damage(attack, originals[i % originals.Length], random);
            string folder = m_folder.File($"case-{i}");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "savedata.dat");
            File.WriteAllBytes(file, damaged);
            File.WriteAllBytes(SaveDataFunctions.BackupPath(file), backup);

            // Which path reads it: what the exact reader accepts, the general path must read to the same record.
            if (SaveDataRecordReader.TryRead(damaged) is { } exact)
            {
                exactPath++;
                SaveData? general = SaveDataFunctions.Decode(damaged, SaveDataFormat.Read, null, out _);
                Assert.True(general is not null, $"case {i}: read by the exact reader only");
                Assert.Equal(SaveShowCommand.ToJson(general), SaveShowCommand.ToJson(exact));
            }
            else if (SaveDataFormat.Decode(damaged) is not null)
            {
                generalPath++;
            }

            // save show first: it only reads.
            using var output = new StringWriter();
            using var error = new StringWriter();
            int code = await Task.Run(() => SaveShowCommand.Run(file, output, error)).WaitAsync(CaseLimit);
            if (code == SaveShowCommand.ExitOk)
            {
                shown++;
                using JsonDocument json = JsonDocument.Parse(output.ToString());
                Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
            }
            else
            {
                refused++;
                Assert.Equal(SaveShowCommand.ExitUnreadable, code);
                Assert.Single(error.ToString().TrimEnd().Split('\n'));
                Assert.DoesNotContain("   at ", error.ToString(), StringComparison.Ordinal);
            }

            // The game's loader.
            var host = new FuzzHost(folder);
            var manager = new SaveDataManager(host);
            try
            {
                manager.Init();
                await Task.Run(manager.Load).WaitAsync(CaseLimit);
            }
            finally
            {
                manager.Shutdown();
            }

            if (manager.LoadedFrom == SaveFileSource.Main)
            {
                fromMain++;
            }
            else
            {
                fromBackup++;
                Assert.Equal(SaveFileSource.Backup, manager.LoadedFrom);
                Assert.Equal(1840, manager.GetCoins());
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SaveDataFunctions.CorruptCopies(file))));
            }

            // Whatever was loaded has been repaired into a record the game can work with.
            Assert.InRange(manager.Data.m_topLevelIndex, 0, Math.Max(0, host.Data.GetTopLevelCount() - 1));
            Assert.True(manager.Data.m_currencies.Count >= 2);
        }

        m_output.WriteLine($"save fuzz {attack}: {CasesPerAttack} cases, loader: {fromMain} from the damaged file (still a valid record: {exactPath} by the exact reader, {generalPath} by the general decoder), {fromBackup} from the backup; save show: {shown} printed, {refused} refused; 0 escaped, 0 hung");
        Assert.Equal(exactPath + generalPath, fromMain);
        if (attack == "truncation")
        {
            // Nothing short of the message end is a record this version wrote.
            Assert.Equal(0, exactPath);
        }
        else
        {
            Assert.True(exactPath > 0 && generalPath > 0, $"{exactPath} exact, {generalPath} general");
        }
    }

    /// <summary>The same record as an older version wrote it: the library's version differs, so the exact reader leaves it to the general path.</summary>
    private static byte[] OlderVersion(byte[] bytes)
    {
        byte[] name = System.Text.Encoding.UTF8.GetBytes("Version=");
        int at = bytes.AsSpan().IndexOf(name);
        Assert.True(at > 0);
        byte[] older = [.. bytes];
        older[at + name.Length] = older[at + name.Length] == (byte)'7' ? (byte)'8' : (byte)'7';
        Assert.Null(SaveDataRecordReader.TryRead(older));
        return older;
    }

    private static byte[] Damage(string attack, byte[] original, Random random)
    {
        byte[] bytes = [.. original];
        switch (attack)
        {
            case "bit-flips":
                for (int flips = random.Next(1, 9); flips > 0; flips--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return bytes;
            case "truncation":
                return bytes[..random.Next(0, bytes.Length)];
            case "length-fields":
            {
                // Record lengths, counts and ids are 32-bit integers: overwrite one anywhere with an extreme value.
                int[] extremes = [-1, 0, int.MaxValue, int.MinValue, 0x7FFFFFF0, 1 << 20, random.Next()];
                int at = random.Next(bytes.Length - 4);
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), extremes[random.Next(extremes.Length)]);
                return bytes;
            }

            case "non-finite-floats":
            {
                uint[] patterns = [0x7FC00000u, 0xFFC00001u, 0x7F800000u, 0xFF800000u, 0x7F7FFFFFu];
                int at = random.Next(bytes.Length - 4);
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), patterns[random.Next(patterns.Length)]);
                return bytes;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(attack), attack, "unknown attack");
        }
    }

    /// <summary>The game around the loader: the shipped game data, twelve skins, preferences in memory.</summary>
    private sealed class FuzzHost(string folder) : ISaveDataHost
    {
        private static readonly GameManagerData s_data = GameManagerDataLoader.Load(Path.Combine(RepositoryFolders.Content, GameManagerDataLoader.AssetPath));
        private readonly Dictionary<string, int> m_preferences = [];

        public GameManagerData Data => s_data;

        public int CurrentSceneTemplateIndex => 0;

        public int SkinCount => 12;

        public string PersistentDataFolder => folder;

        public DateTime UtcNow => new(2026, 12, 26, 6, 0, 0, DateTimeKind.Utc);

        public int GetSkinFlags(int skinIndex) => 1;

        public int GetPreferenceInt(string key, int defaultValue) => m_preferences.GetValueOrDefault(key, defaultValue);

        public void SetPreferenceInt(string key, int value) => m_preferences[key] = value;

        public void PlaySound(string soundId)
        {
        }

        public void LogAnalyticsEvent(string eventName)
        {
        }
    }
}
