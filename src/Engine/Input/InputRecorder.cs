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

    private readonly World _world;
    private readonly Func<World, ulong> _checksum;
    private readonly ByteBuffer _track;
    private readonly List<int[]> _preTaps = new();
    private readonly List<int[]> _inTaps = new();
    private InputSnapshot _prev = InputTrack.Start;
    private InputSnapshot _now;
    private long _lastRecord;
    private bool _inScript;

    /// <param name="script">Writes input in the input systems (the autopilot); null for none.</param>
    /// <param name="scriptFirst">
    /// The script runs first in the frame and the input is taken after it (a bot that types before
    /// the UI reads the keys); else the input is taken first and the script runs last of the input
    /// systems made so far.
    /// </param>
    /// <param name="checksum">A hash of the game's state that matters (stable across processes).</param>
    /// <param name="capacity">The track's first size in bytes: about 15 bytes a frame while the input changes every frame.</param>
    public InputRecorder(World world, IFrameSystem? script, bool scriptFirst, Func<World, ulong> checksum, int capacity = 1 << 20)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        Script = script;
        _checksum = checksum;
        _track = new ByteBuffer(capacity);
        world.SetService(this);
        Place(world, new Capture(this), new Scripted(this), scriptFirst);
        world.EndOfFrameSystems.Add(new EndOfFrame(this));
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

    /// <summary>Bytes the track holds so far.</summary>
    public int TrackBytes => _track.Length;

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
        if (_world.InFrame && !_inScript) return;
        if (UIPath.IndexPath(_world, button.GameObject) is { } path) (_world.InFrame ? _inTaps : _preTaps).Add(path);
    }

    private void EndFrame(World world)
    {
        ulong? sum = world.Frame % ChecksumEvery == 0 ? _checksum(world) : null;
        InputTrack.Write(_track, world.Frame, ref _lastRecord, _prev, _now, _preTaps, _inTaps, sum);
        _prev = _now;
        _preTaps.Clear();
        _inTaps.Clear();
        Frames = world.Frame;
    }

    /// <summary>The track so far (up to <see cref="Frames"/>), as <see cref="InputReplayer"/> reads it.</summary>
    public byte[] Track() => _track.Span.ToArray();

    /// <summary>The checksum of the state now; taken between frames it ends a recording.</summary>
    public ulong Checksum() => _checksum(_world);

    private sealed class Capture(InputRecorder recorder) : IFrameSystem
    {
        public void Step(World world) => recorder.Take(world);
    }

    private sealed class Scripted(InputRecorder recorder) : IFrameSystem
    {
        public void Step(World world) => recorder.RunScript(world);
    }

    private sealed class EndOfFrame(InputRecorder recorder) : IFrameSystem
    {
        public void Step(World world) => recorder.EndFrame(world);
    }
}
