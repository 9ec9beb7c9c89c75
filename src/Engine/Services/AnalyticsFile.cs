using System.Buffers;
using System.Text;
using System.Text.Json;

namespace CoilRush.Engine;

/// <summary>
/// analytics.jsonl in the data folder, begun anew each run: one JSON line per record of the
/// analytics stand-ins, <c>{"time", "sink", "kind", "name", "values": [[name, value], ...]}</c>,
/// where time is the stand-ins' clock in seconds, sink "appsflyer" or "firebase", kind "start",
/// "event" or "adRevenue", and the values keep their order. A write that fails costs one error
/// line (the next after a success costs another) and the run goes on. The counters are the run
/// report's: <see cref="Events"/> (in-app and Firebase events other than "ad_impression"),
/// <see cref="AdImpressions"/> (Firebase "ad_impression" events), <see cref="RevenueRecords"/>
/// (AppsFlyer-like ad revenue records).
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    private readonly OutsideServices _s;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _failing;

    internal AnalyticsFile(OutsideServices services, string? path)
    {
        _s = services;
        Path = path;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            File.WriteAllText(path, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e);
        }
    }

    /// <summary>Where the lines go; null writes none (the counters still count).</summary>
    public string? Path { get; }

    public int Events { get; private set; }
    public int AdImpressions { get; private set; }
    public int RevenueRecords { get; private set; }

    /// <summary>Records whose line could not be written.</summary>
    public int WriteFailures { get; private set; }

    internal void Write(string sink, string kind, string name, IEnumerable<(string Name, object? Value)> values)
    {
        if (kind == "event") { if (sink == "firebase" && name == "ad_impression") AdImpressions++; else Events++; }
        else if (kind == "adRevenue") RevenueRecords++;
        if (Path == null) return;
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(_s.Now, 3));
            w.WriteString("sink", sink);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteStartArray("values");
            foreach (var (n, v) in values)
            {
                w.WriteStartArray();
                w.WriteStringValue(n);
                switch (v)
                {
                    case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                    case int i: w.WriteNumberValue(i); break;
                    case null: w.WriteStringValue(""); break;
                    default: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        try
        {
            using (var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
                f.Write(_buffer.WrittenSpan);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteFailures++;
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (_failing) return;
        _failing = true;
        _s.Log.Error($"Cannot write {Path}: {e.Message}; analytics records are only counted until it works again");
    }

    /// <summary>The lines written so far (for tests and the report's check).</summary>
    public IReadOnlyList<string> ReadLines()
    {
        if (Path == null || !File.Exists(Path)) return [];
        try { return File.ReadAllLines(Path, Encoding.UTF8); }
        catch (IOException) { return []; }
    }
}
