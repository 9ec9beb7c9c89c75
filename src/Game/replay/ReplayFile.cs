using System.IO.Compression;
using System.Reflection;
using System.Text;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A replay file (.coilreplay): what makes a run repeatable, from the world's first frame on.
/// "COILRPLY", the format version as 4 bytes, then a Brotli stream of: the game's version, the
/// seed, the input mode, the ads, offline and developer flags, the services file, prefs.json and
/// its backup as they were when the game started (each length-prefixed, -1 for none), the level's
/// first frame and number and outcome, the frame count, the checksum the last frame ended on, the
/// input track (see the engine's InputTrack) and an end mark.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".coilreplay";
    private static readonly byte[] s_magic = "COILRPLY"u8.ToArray();
    private const uint EndMark = 0x444E4552; // "REND"
    private const long MaxFileBytes = 256L << 20;

    /// <summary>The running game's version, as --version prints it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Seed { get; init; }
    /// <summary>"player", "pointer" or "keys": the autopilot's mode when one played (the replay runs none).</summary>
    public string InputMode { get; init; } = "player";
    public bool Ads { get; init; }
    public bool Offline { get; init; }
    public bool Dev { get; init; }
    /// <summary>The services file the run read, or null when there was none.</summary>
    public byte[]? Services { get; init; }
    public byte[]? Prefs { get; init; }
    public byte[]? PrefsBackup { get; init; }
    /// <summary>The frame the saved level's scene was loaded in (0 for a whole run).</summary>
    public long LevelStart { get; init; }
    public int LevelNumber { get; init; }
    public string Outcome { get; init; } = "";
    public long Frames { get; init; }
    public ulong EndChecksum { get; init; }
    public byte[] Track { get; init; } = [];

    /// <summary>
    /// Sets a run up to play this replay: its save and services files go into the options' data
    /// folder (a fresh temporary one: a replay never touches the player's save), and the seed and
    /// flags are the recorded run's. The world must be made with <see cref="Seed"/>.
    /// </summary>
    public void Apply(BootOptions options, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(options.DataDir);
        Put(Path.Combine(options.DataDir, "prefs.json"), Prefs);
        Put(Path.Combine(options.DataDir, "prefs.json.bak"), PrefsBackup);
        Put(ServiceSettings.PathIn(options.DataDir), Services);
        options.Seed = Seed;
        options.Ads = Ads;
        options.Offline = Offline;
        options.Dev = Dev;
        options.ServicesPath = null;
        options.Autopilot = false;
        options.AutopilotKeys = false;
        options.Levels = null;
        options.Replay = this;
        options.ReplayPath = path;
    }

    private static void Put(string path, byte[]? bytes)
    {
        if (bytes != null) File.WriteAllBytes(path, bytes);
        else File.Delete(path);
    }

    public void Write(Stream to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.Write(s_magic);
        Span<byte> version = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(version, FormatVersion);
        to.Write(version);
        using var brotli = new BrotliStream(to, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true);
        w.Write(GameVersion);
        w.Write(Seed);
        w.Write(InputMode);
        w.Write((byte)((Ads ? 1 : 0) | (Offline ? 2 : 0) | (Dev ? 4 : 0)));
        Bytes(w, Services);
        Bytes(w, Prefs);
        Bytes(w, PrefsBackup);
        w.Write(LevelStart);
        w.Write(LevelNumber);
        w.Write(Outcome);
        w.Write(Frames);
        w.Write(EndChecksum);
        Bytes(w, Track);
        w.Write(EndMark);
    }

    /// <summary>Writes the file whole or not at all (through a temporary file beside it).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None)) Write(f);
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>Reads a replay; <paramref name="problem"/> says what is wrong with a file that is none this game can play.</summary>
    public static ReplayFile? Load(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = Directory.Exists(path) ? "is a folder, not a replay" : "does not exist";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"is larger than any replay ({info.Length} bytes)";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
        return Parse(bytes, out problem);
    }

    public static ReplayFile? Parse(byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        problem = null;
        if (bytes.Length == 0)
        {
            problem = "is empty, not a replay";
            return null;
        }
        if (bytes.Length < s_magic.Length || !bytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
        {
            problem = "is not a Coil Rush replay";
            return null;
        }
        if (bytes.Length < s_magic.Length + 4)
        {
            problem = "is truncated: it ends inside its header";
            return null;
        }
        int format = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(s_magic.Length));
        if (format != FormatVersion)
        {
            problem = $"is a replay of format version {format}; this game reads version {FormatVersion}";
            return null;
        }
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, s_magic.Length + 4, bytes.Length - s_magic.Length - 4), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            var version = r.ReadString();
            if (version != CurrentGameVersion)
            {
                problem = $"was recorded by Coil Rush {version}; this is {CurrentGameVersion}, which plays only its own replays";
                return null;
            }
            var seed = r.ReadInt32();
            var mode = r.ReadString();
            if (mode is not ("player" or "pointer" or "keys")) throw new InvalidDataException($"an input mode '{mode}'");
            var flags = r.ReadByte();
            var file = new ReplayFile
            {
                GameVersion = version,
                Seed = seed,
                InputMode = mode,
                Ads = (flags & 1) != 0,
                Offline = (flags & 2) != 0,
                Dev = (flags & 4) != 0,
                Services = ReadBytes(r),
                Prefs = ReadBytes(r),
                PrefsBackup = ReadBytes(r),
                LevelStart = r.ReadInt64(),
                LevelNumber = r.ReadInt32(),
                Outcome = r.ReadString(),
                Frames = r.ReadInt64(),
                EndChecksum = r.ReadUInt64(),
                Track = ReadBytes(r) ?? throw new InvalidDataException("no input track"),
            };
            if (r.ReadUInt32() != EndMark) throw new InvalidDataException("no end mark");
            if (file.Frames < 0 || file.LevelStart < 0 || file.LevelStart > file.Frames) throw new InvalidDataException($"{file.Frames} frames from frame {file.LevelStart}");
            InputReplayer.CheckTrack(file.Track, file.Frames);
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or DecoderFallbackException)
        {
            problem = $"is truncated or damaged ({Describe(e)})";
            return null;
        }
    }

    private static string Describe(Exception e) => e is EndOfStreamException ? "it ends too soon" : e.Message.TrimEnd('.');

    private static void Bytes(BinaryWriter w, byte[]? b)
    {
        if (b == null)
        {
            w.Write(-1);
            return;
        }
        w.Write(b.Length);
        w.Write(b);
    }

    private static byte[]? ReadBytes(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n == -1) return null;
        if (n < 0) throw new InvalidDataException($"a block of {n} bytes");
        var b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }
}
