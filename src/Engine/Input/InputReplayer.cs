namespace CoilRush.Engine;

/// <summary>
/// Plays an <see cref="InputRecorder"/>'s track into a world started as the recorded one was: it
/// stands where the recorder stood in the input systems, sets the whole input state there each
/// frame, makes the recorded taps and focus changes at the moments they were made, and compares
/// the recorded checksums. At the first one that differs it stops the world (<see cref="Drift"/>).
/// </summary>
public sealed class InputReplayer
{
    private readonly World _world;
    private readonly InputTrack.Reader _reader;
    private readonly Func<World, ulong> _checksum;
    private readonly ulong _endChecksum;

    /// <param name="frames">The recording's length; after it, <see cref="CheckEnd"/> compares the last checksum.</param>
    /// <param name="scriptFirst">As the recording's <see cref="InputRecorder"/> was made.</param>
    public InputReplayer(World world, byte[] track, long frames, ulong endChecksum, bool scriptFirst, Func<World, ulong> checksum)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _reader = new InputTrack.Reader(track);
        Frames = frames;
        _endChecksum = endChecksum;
        _checksum = checksum;
        world.SetService(this);
        world.FrameStartSystems.Add(new FrameStep(Start));
        InputRecorder.Place(world, new FrameStep(Restore), new FrameStep(Script), scriptFirst);
        world.EndOfFrameSystems.Add(new FrameStep(End));
    }

    /// <summary>Reads a whole track once; throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> where it breaks.</summary>
    public static void CheckTrack(byte[] track, long frames) => InputTrack.Reader.Check(track, frames);

    /// <summary>The screen size the track's first frame had (a window replay opens at it); zero for an empty track.</summary>
    public static System.Numerics.Vector2 ScreenAtStart(byte[] track)
    {
        var r = new InputTrack.Reader(track);
        r.Advance(1);
        return r.Current.Screen;
    }

    /// <summary>The frames the recording holds.</summary>
    public long Frames { get; }

    /// <summary>The first frame after which the game's state no longer matched the recording; null while it does.</summary>
    public long? Drift { get; private set; }

    /// <summary>The frames left to play.</summary>
    public long FramesLeft => Math.Max(0, Frames - _world.Frame);

    private void Start(World world)
    {
        _reader.Advance(world.Frame + 1);
        var s = _reader.Current;
        if (s.Focus != world.HasFocus) world.SetApplicationFocus(s.Focus);
        Tap(_reader.PreTaps);
    }

    private void Restore(World world) => world.Input.Restore(_reader.Current);

    private void Script(World world)
    {
        var s = _reader.Current;
        world.Input.ScriptedStick = s.HasScriptedAfter ? s.ScriptedAfter : null;
        Tap(_reader.InTaps);
    }

    private void Tap(List<int[]> taps)
    {
        foreach (var path in taps) UIPath.FindByIndex(_world, path)?.GetComponent<UIButton>()?.Click();
    }

    private void End(World world)
    {
        if (Drift != null || _reader.Checksum is not { } recorded || _checksum(world) == recorded) return;
        Stop(world.Frame);
    }

    /// <summary>Once every frame ran: the state must be the one the recording ended on. Returns whether it is.</summary>
    public bool CheckEnd()
    {
        if (Drift != null) return false;
        if (_world.Frame < Frames || _checksum(_world) == _endChecksum) return true;
        Stop(_world.Frame);
        return false;
    }

    private void Stop(long frame)
    {
        Drift = frame;
        _world.Log.Error($"The replay drifted at frame {frame}: the game's state no longer matches the recording's checksum.");
        _world.Quit();
    }
}
