using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CoilRush.Reliability.Tests;

/// <summary>
/// --record and --replay on the real executable: a replay ends on the recorded run's report and
/// leaves the player's data alone; a file it cannot play is one line and exit code 2 with nothing
/// written; a replay that no longer fits the game stops at the frame and exits with code 5.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-replaycmd-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(Tmp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>The runs' temporary folder: a replay's copy of its save goes there, and must be gone after.</summary>
    private string Tmp => Path.Combine(_dir, "tmp");

    private Dictionary<string, string> Env => new() { ["TMPDIR"] = Tmp };

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The report as a replay must repeat it: all but the replay's own section and the heap.</summary>
    private static string Comparable(string path)
    {
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        report.Remove("replay");
        report.Remove("managedMB");
        return report.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private string Record(string name, params string[] args)
    {
        var file = Path.Combine(_dir, name);
        var (code, output) = GameProcess.Run(Env, [.. args, "--data-dir", Data, "--record", file]);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(file), output);
        return file;
    }

    [Theory]
    [InlineData("--autopilot")]
    [InlineData("--autopilot", "keys")]
    public void AnAutopilotLevelRecordedAndReplayed_ReportsTheSame_OnACopyOfItsSave(params string[] pilot)
    {
        // A save with something in it: the replay must start from it, not from a fresh game.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), """{"version":1,"values":{"ownCoins":{"t":"i","v":4321},"thisLevel":{"t":"i","v":2}}}""");
        var recordedReport = Path.Combine(_dir, "recorded.json");
        var file = Record("level.coilreplay", [.. pilot, "--headless", "--levels", "1", "--seed", "9", "--report", recordedReport]);
        var save = File.ReadAllBytes(Path.Combine(Data, "prefs.json"));
        var log = File.ReadAllText(Path.Combine(Data, "coilrush.log"));

        var replayedReport = Path.Combine(_dir, "replayed.json");
        var (code, output) = GameProcess.Run(Env, "--headless", "--replay", file, "--report", replayedReport);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Equal(Comparable(recordedReport), Comparable(replayedReport));
        using (var doc = JsonDocument.Parse(File.ReadAllText(replayedReport)))
        {
            var replay = doc.RootElement.GetProperty("replay");
            Assert.Equal(file, replay.GetProperty("replayed").GetString());
            Assert.Equal(JsonValueKind.Null, replay.GetProperty("recorded").ValueKind);
            Assert.Equal(JsonValueKind.Null, replay.GetProperty("drift").ValueKind);
            Assert.Equal(doc.RootElement.GetProperty("frames").GetInt64(), replay.GetProperty("frames").GetInt64());
            Assert.True(doc.RootElement.GetProperty("coins").GetInt32() > 4321, "the replay did not start from the recorded save");
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(recordedReport)))
            Assert.Equal(file, doc.RootElement.GetProperty("replay").GetProperty("recorded").GetString());
        // The player's save and log are as the recorded run left them, and the replay's copy is gone.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(Data, "prefs.json")));
        Assert.Equal(log, File.ReadAllText(Path.Combine(Data, "coilrush.log")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Tmp));
    }

    // ---- bad files ----

    private static readonly byte[] s_magic = "COILRPLY"u8.ToArray();

    /// <summary>A replay file's body (after the magic and the format version), decompressed.</summary>
    private static byte[] Body(byte[] file)
    {
        using var brotli = new BrotliStream(new MemoryStream(file, 12, file.Length - 12), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        brotli.CopyTo(ms);
        return ms.ToArray();
    }

    private static byte[] Pack(int format, byte[] body)
    {
        using var ms = new MemoryStream();
        ms.Write(s_magic);
        ms.Write(BitConverter.GetBytes(format));
        using (var brotli = new BrotliStream(ms, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
        return ms.ToArray();
    }

    /// <summary>The body with its leading game version (a length-prefixed string) replaced.</summary>
    private static byte[] WithVersion(byte[] body, string version)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        r.ReadString();
        var rest = body.AsSpan((int)r.BaseStream.Position).ToArray();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) w.Write(version);
        ms.Write(rest);
        return ms.ToArray();
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "format", "is a replay of format version 7; this game reads version 1" },
        { "version", "was recorded by Coil Rush 0.0.1-old; this is " },
        { "truncated", "is truncated or damaged" },
        { "cut header", "is truncated: it ends inside its header" },
        { "text", "is not a Coil Rush replay" },
        { "png", "is not a Coil Rush replay" },
        { "empty", "is empty, not a replay" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileItCannotPlay_IsOneLineNamingTheFile_ExitCode2_AndNothingWritten(string kind, string says)
    {
        var good = File.ReadAllBytes(Record("good.coilreplay", "--headless", "--frames", "200"));
        Directory.Delete(Data, recursive: true);
        byte[]? bytes = kind switch
        {
            "format" => Pack(7, Body(good)),
            "version" => Pack(1, WithVersion(Body(good), "0.0.1-old")),
            "truncated" => good[..(good.Length / 2)],
            "cut header" => good[..10],
            "text" => "{\"frames\": 200}"u8.ToArray(),
            "png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
            "empty" => [],
            _ => null,
        };
        var path = Path.Combine(_dir, kind + ".coilreplay");
        if (bytes != null) File.WriteAllBytes(path, bytes);
        var report = Path.Combine(_dir, "r.json");

        var (code, output) = GameProcess.Run(Env, "--headless", "--replay", path, "--report", report);

        Assert.True(code == 2, $"exit {code}:\n{output}");
        var line = Assert.Single(Lines(output));
        Assert.StartsWith($"coilrush: {path} {says}", line);
        Assert.False(File.Exists(report), "a report was written");
        Assert.False(Directory.Exists(Data), "the data folder was made");
        Assert.Empty(Directory.EnumerateFileSystemEntries(Tmp));
    }

    [Fact]
    public void AReplayWhoseLastChecksumDoesNotFit_StopsAtTheLastFrame_ExitCode5()
    {
        var file = Record("run.coilreplay", "--headless", "--autopilot", "--frames", "700", "--seed", "4");
        var body = Body(File.ReadAllBytes(file));
        // After the version, seed, mode, flags, the three files, the level's start, number and outcome and the frame count: the end checksum.
        using (var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8))
        {
            r.ReadString();
            r.ReadInt32();
            r.ReadString();
            r.ReadByte();
            for (int i = 0; i < 3; i++)
                if (r.ReadInt32() is var n and >= 0) r.ReadBytes(n);
            r.ReadInt64();
            r.ReadInt32();
            r.ReadString();
            Assert.Equal(700, r.ReadInt64());
            body[r.BaseStream.Position] ^= 1;
        }
        File.WriteAllBytes(file, Pack(1, body));
        var report = Path.Combine(_dir, "r.json");

        var (code, output) = GameProcess.Run(Env, "--headless", "--replay", file, "--report", report);

        Assert.True(code == 5, $"exit {code}:\n{output}");
        Assert.Single(Lines(output), l => l.StartsWith($"coilrush: {file} drifted at frame 700 of 700", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(700, doc.RootElement.GetProperty("replay").GetProperty("drift").GetInt64());
    }
}
