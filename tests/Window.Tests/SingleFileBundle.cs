namespace CoilRush.Window.Tests;

/// <summary>What a .NET single-file executable carries: its runtimeconfig and the paths of its bundled files.</summary>
internal sealed class SingleFileBundle
{
    // The host marks a bundle with this signature; the 8 bytes before it hold the bundle header's offset.
    private static readonly byte[] s_signature =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    private SingleFileBundle(string runtimeConfig, IReadOnlyList<string> files)
    {
        RuntimeConfig = runtimeConfig;
        Files = files;
    }

    /// <summary>The bundled runtimeconfig.json as text; empty when the bundle holds none.</summary>
    public string RuntimeConfig { get; }

    public IReadOnlyList<string> Files { get; }

    public static SingleFileBundle Read(string executable)
    {
        var bytes = File.ReadAllBytes(executable);
        int mark = bytes.AsSpan().IndexOf(s_signature);
        if (mark < 8) throw new InvalidDataException($"{executable} is not a single-file bundle.");
        long header = BitConverter.ToInt64(bytes, mark - 8);
        if (header <= 0 || header >= bytes.Length) throw new InvalidDataException($"{executable} is an apphost with no bundle in it.");

        using var reader = new BinaryReader(new MemoryStream(bytes, (int)header, bytes.Length - (int)header));
        uint major = reader.ReadUInt32();
        reader.ReadUInt32(); // minor
        int count = reader.ReadInt32();
        reader.ReadString(); // bundle id
        if (major < 6) throw new InvalidDataException($"Bundle format {major} is older than this reader knows.");
        reader.ReadInt64(); // deps.json offset
        reader.ReadInt64(); // and size
        long configAt = reader.ReadInt64();
        long configSize = reader.ReadInt64();
        reader.ReadUInt64(); // flags

        var files = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            reader.ReadInt64(); // offset
            reader.ReadInt64(); // size
            reader.ReadInt64(); // compressed size
            reader.ReadByte(); // type
            files.Add(reader.ReadString());
        }
        var config = configSize > 0 ? System.Text.Encoding.UTF8.GetString(bytes, (int)configAt, (int)configSize) : "";
        return new SingleFileBundle(config, files);
    }
}
