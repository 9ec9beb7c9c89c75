namespace CoilRush.Engine;

/// <summary>
/// Keeps every frame's input from the world's first frame on, in memory: the input state as the
/// frame's first reader sees it, the scripted stick as <see cref="Script"/> (a bot, or nothing)
/// leaves it further on, the scripted taps (<see cref="UIButton.Click"/>) made between frames and
/// by the script, and every <see cref="ChecksumEvery"/> frames a checksum of the game's state.
/// Frames that change nothing cost nothing (see <see cref="InputTrack"/>); a steady frame
/// allocates nothing.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>A checksum every second of frames.</summary>
    public const int ChecksumEvery = 60;

    /// <summary>
    /// The most the track may take: some hours of a player's input, or minutes of the headless bot
    /// at full speed. Past it the recording ends at its next checksum, so a long run's memory stays flat.
    /// </summary>
    public const int DefaultLimit = 16 << 20;

    /// <summary>With a spill file, the track moves there in pieces of this size, so memory holds at most one.</summary>
    public const int SpillAt = 256 << 10;

    private readonly World _world;
    private readonly Func<World, ulong> _checksum;
    private readonly ByteBuffer _track;
    private readonly List<int[]> _preTaps = new();
    private readonly List<int[]> _inTaps = new();
    private InputSnapshot _prev = InputTrack.Start;
    private InputSnapshot _now;
    private long _lastRecord;
    private bool _inScript;
    private readonly int _limit;
    private ulong _lastChecksum;
    private readonly Func<Stream?>? _openSpill;
    private Stream? _spill;
    private bool _spillFailed;
    private int _spilled;

    /// <param name="script">Writes input in the input systems (the autopilot); null for none.</param>
    /// <param name="scriptFirst">
    /// The script runs first in the frame and the input is taken after it (a bot that types before
    /// the UI reads the keys); else the input is taken first and the script runs last of the input
    /// systems made so far.
    /// </param>
    /// <param name="checksum">A hash of the game's state that matters (stable across processes).</param>
    /// <param name="capacity">The track's first size in bytes: about 15 bytes a frame while the input changes every frame.</param>
    /// <param name="limit">The track's largest size in bytes (see <see cref="DefaultLimit"/>); 0 keeps no track at all.</param>
    /// <param name="spill">
    /// Opens a readable, seekable scratch file for the track once it reaches <see cref="SpillAt"/>
    /// (null: it all stays in memory, as when the file cannot be made). It stays open for the
    /// recorder's life, which is the run's.
    /// </param>
    public InputRecorder(World world, IFrameSystem? script, bool scriptFirst, Func<World, ulong> checksum, int capacity = 1 << 20, int limit = DefaultLimit,
        Func<Stream?>? spill = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _openSpill = spill;
        Script = script;
        _checksum = checksum;
        _limit = Math.Max(0, limit);
        _track = new ByteBuffer(_limit == 0 ? 1 : capacity);
        // A limit of 0 keeps nothing: the input still passes through its usual places.
        Full = _limit == 0;
        world.SetService(this);
        Place(world, new FrameStep(Take), new FrameStep(RunScript), scriptFirst);
        world.EndOfFrameSystems.Add(new FrameStep(EndFrame));
    }

    /// <summary>Where a recording takes the input and where its script runs; a replay sets them in the same places.</summary>
    internal static void Place(World world, IFrameSystem capture, IFrameSystem script, bool scriptFirst)
    {
        if (scriptFirst)
        {
            world.InputSystems.Insert(0, capture);
            world.InputSystems.Insert(0, script);
        }
        else
        {
            world.InputSystems.Insert(0, capture);
            world.InputSystems.Add(script);
        }
    }

    public IFrameSystem? Script { get; }

    /// <summary>The frames recorded: the world's last whole frame.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes the track holds so far, in memory and spilled.</summary>
    public int TrackBytes => _spilled + _track.Length;

    /// <summary>Bytes of the track in its spill file.</summary>
    public int SpilledBytes => _spilled;

    /// <summary>Taps kept for the frame the track writes next.</summary>
    internal int PendingTaps => _preTaps.Count + _inTaps.Count;

    /// <summary>What the track holds in memory, used or not.</summary>
    public int TrackCapacity => _track.Capacity;

    /// <summary>The track reached its limit: the recording ended at <see cref="Frames"/>.</summary>
    public bool Full { get; private set; }

    private void Take(World world)
    {
        world.Input.Capture(ref _now);
        _now.Focus = world.HasFocus;
    }

    private void RunScript(World world)
    {
        _inScript = true;
        try
        {
            Script?.Step(world);
        }
        finally
        {
            _inScript = false;
        }
        var after = world.Input.ScriptedStick;
        _now.HasScriptedAfter = after.HasValue;
        _now.ScriptedAfter = after ?? default;
    }

    /// <summary>A scripted tap: kept when made between frames or by the script, which no other input of the frame shows.</summary>
    internal void Tapped(UIButton button)
    {
        // A full track writes no more frames, so a tap kept now would only pile up.
        if (Full || (_world.InFrame && !_inScript)) return;
        if (UIPath.IndexPath(_world, button.GameObject) is { } path) (_world.InFrame ? _inTaps : _preTaps).Add(path);
    }

    private void EndFrame(World world)
    {
        if (Full) return;
        ulong? sum = world.Frame % ChecksumEvery == 0 ? _checksum(world) : null;
        InputTrack.Write(_track, world.Frame, ref _lastRecord, _prev, _now, _preTaps, _inTaps, sum);
        _prev = _now;
        _preTaps.Clear();
        _inTaps.Clear();
        Frames = world.Frame;
        if (_track.Length >= SpillAt) Spill();
        if (sum is { } last && TrackBytes >= _limit)
        {
            // It ends on a frame whose checksum it holds, which then also ends the replay.
            Full = true;
            _lastChecksum = last;
            world.Log.Warning($"The run's recording ends at frame {Frames}: it reached {_limit >> 20} MB. A replay saved from now on holds the run up to there.");
        }
    }

    private void Spill()
    {
        if (_openSpill == null || _spillFailed) return;
        try
        {
            _spill ??= _openSpill() ?? throw new IOException("no scratch file");
            _spill.Write(_track.Span);
            _spilled += _track.Length;
            _track.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // What was written stays valid: the next spill or Track() starts where it ended.
            _spillFailed = true;
            _world.Log.Warning($"The run's recording stays in memory from now on: its scratch file failed ({e.Message}).");
        }
    }

    /// <summary>The track so far (up to <see cref="Frames"/>), as <see cref="InputReplayer"/> reads it.</summary>
    public byte[] Track()
    {
        var all = new byte[TrackBytes];
        if (_spilled > 0)
        {
            var s = _spill!;
            // The file holds the spilled pieces from its start; a failed write's bytes lie past them.
            s.Flush();
            long end = s.Position;
            s.Position = 0;
            s.ReadExactly(all, 0, _spilled);
            s.Position = end;
        }
        _track.Span.CopyTo(all.AsSpan(_spilled));
        return all;
    }

    /// <summary>The checksum a recording taken now ends on: of the state now (between frames), or of its last frame once full.</summary>
    public ulong Checksum() => Full ? _lastChecksum : _checksum(_world);
}
