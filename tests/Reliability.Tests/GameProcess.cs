using System.Collections.Concurrent;
using System.Diagnostics;
using CoilRush.Window.Tests;

namespace CoilRush.Reliability.Tests;

/// <summary>
/// The built game run as its own process (dotnet coilrush.dll, which is the game's process
/// itself): its lines as they come, its exit, or a SIGKILL at a moment the test picks.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>A safety net against a run that never ends, not a speed check.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process _p;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _all = new();
    private int _open = 2;

    private GameProcess(Process p)
    {
        _p = p;
        p.OutputDataReceived += (_, e) => Take(e.Data);
        p.ErrorDataReceived += (_, e) => Take(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts it with these environment variables set on top of the test's own.</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.ArgumentList.Add(GameExecutable.Find());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new GameProcess(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start."));
    }

    /// <summary>Runs the game to its end: the exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => Run(null, args);

    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        using var game = Start(env, args);
        return (game.WaitForExit(), game.Output);
    }

    /// <summary>Everything printed so far, stdout and stderr, a line each.</summary>
    public string Output
    {
        get { lock (_all) return string.Join('\n', _all); }
    }

    private void Take(string? line)
    {
        if (line == null)
        {
            if (Interlocked.Decrement(ref _open) == 0) _lines.CompleteAdding();
            return;
        }
        lock (_all) _all.Add(line);
        _lines.Add(line);
    }

    /// <summary>Waits for the <paramref name="count"/>-th line that contains <paramref name="text"/>; false when the run ended first.</summary>
    public bool WaitForLine(string text, int count = 1)
    {
        int seen = 0;
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (_lines.IsCompleted) return false;
                continue;
            }
            if (line.Contains(text, StringComparison.Ordinal) && ++seen == count) return true;
        }
        throw new TimeoutException($"No '{text}' (#{count}) within {Patience}:\n{Output}");
    }

    public bool HasExited => _p.HasExited;

    /// <summary>SIGKILL: no handler, no finally, no flush runs. False when it had already exited.</summary>
    public bool Kill()
    {
        if (_p.HasExited) return false;
        _p.Kill();
        _p.WaitForExit();
        return true;
    }

    public int WaitForExit()
    {
        if (!_p.WaitForExit(Patience))
        {
            _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            throw new TimeoutException($"Still running after {Patience}:\n{Output}");
        }
        _p.WaitForExit(); // the output's last lines
        return _p.ExitCode;
    }

    public void Dispose()
    {
        if (!_p.HasExited) Kill();
        _p.Dispose();
        _lines.Dispose();
    }
}
