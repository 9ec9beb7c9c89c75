using System.Collections;
using System.Text.Json;
using CoilRush.Engine;

namespace CoilRush.Desktop;

/// <summary>
/// Writes the --report summary. It runs on the way out of a run that may have failed, so it never
/// throws: a number that is not finite is written as null (JSON has no NaN), and anything else that
/// goes wrong is one line in the log and a false return, the run's exit code then says so.
/// </summary>
internal static class ReportFile
{
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    /// <summary>Writes <paramref name="report"/>'s summary to <paramref name="path"/>; false, with a log line, when it could not.</summary>
    public static bool Write(Log log, string path, Func<object?> report)
    {
        try
        {
            var json = JsonSerializer.Serialize(Finite(report()), s_options);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, json);
            log.Info($"Report written: {path}");
            return true;
        }
#pragma warning disable CA1031 // the last thing a failed run does must not hide why it failed
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.Error($"Report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The same values with every NaN or infinity as null, through dictionaries and lists.</summary>
    public static object? Finite(object? value) => value switch
    {
        double d => double.IsFinite(d) ? d : null,
        float f => float.IsFinite(f) ? f : null,
        string => value,
        IDictionary<string, object?> map => map.ToDictionary(p => p.Key, p => Finite(p.Value)),
        IEnumerable items => items.Cast<object?>().Select(Finite).ToList(),
        _ => value,
    };
}
