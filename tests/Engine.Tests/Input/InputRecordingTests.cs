/*
 * Records the input of one world with InputRecorder, plays the track into a second world with
 * InputReplayer and compares what a probe read in each. Make builds both worlds alike, Script or
 * Long supplies the changing input, and the checksum function passed to recorder and replayer
 * stands in for the game's state. The recorder is attached before the first step and the track is
 * read only after the run. Other tests cover drift, the size limit, allocation and moving the
 * track to a scratch stream.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Input;

/// <summary>
/// A recorded world's input played into a second world: every frame's readers see what they saw,
/// the taps and focus changes come at the same moments, and unchanged frames cost nothing.
/// </summary>
public sealed class InputRecordingTests
{
    /// <summary>Writes down, each frame, everything a game could read of the input.</summary>
    private sealed class Probe : IFrameSystem
    {
        public readonly List<string> Seen = new();

        public void Step(World w)
        {
            var i = w.Input;
            // One character for each key, with "down" tested first: a key pressed and still held
            // shows d, and p appears only for a key pressed and let go within the same frame. Such
            // a tap is also released, but p wins over r.
            var keys = string.Concat(Enum.GetValues<Key>().Select(k => i.IsDown(k) ? "d" : i.WasPressed(k) ? "p" : i.WasReleased(k) ? "r" : "."));
            var pad = string.Concat(Enum.GetValues<GamepadButton>().Select(b => i.IsDown(b) ? "d" : i.WasPressed(b) ? "p" : "."));
            Seen.Add($"{w.Frame} {keys} {pad} {i.PointerPosition} {i.PointerDown}{i.PointerPressed}{i.PointerReleased} {i.Wheel} {i.GamepadLeftStick} {i.GamepadConnected} "
                + $"{i.ScriptedStick} {i.ScreenSize} {i.KeyPresses} {w.HasFocus}");
        }
    }

    /// <summary>A world with a probe reading the input first and a tap counter on one canvas button.</summary>
    private static (World World, Probe Probe, List<long> Taps) Make()
    {
        // The fixed seed makes every world from here start equal, so differences in the probe's
        // lines come from the input.
        var w = new World(3);
        var probe = new Probe();
        w.InputSystems.Add(probe);
        var taps = new List<long>();
        // The names UI and Button form the path by which Script finds the button again.
        var canvas = new GameObject(w, "UI").AddComponent<Canvas>();
        var b = new GameObject(w, "Button").AddComponent<UIButton>();
        b.Transform.SetParent(canvas.Transform);
        b.OnClick.AddListener(() => taps.Add(w.Frame));
        return (w, probe, taps);
    }

    private static void Script(World w)
    {
        var i = w.Input;
        var button = UIPath.Find(w, "UI/Button")!.GetComponent<UIButton>()!;
        // All changes are made between steps, as a window's polling would make them, and frame f
        // is the one the following Step runs.
        for (int f = 0; f < 400; f++)
        {
            if (f == 10) i.SetKey(Key.Enter, true);
            if (f == 12) i.SetKey(Key.Enter, false);
            // Two taps in neighbouring frames, each over before the frame starts: a recording of
            // held keys alone would lose both.
            if (f is 20 or 21) { i.SetKey(Key.A, true); i.SetKey(Key.A, false); } // taps inside a poll
            if (f == 30) i.SetGamepadButton(GamepadButton.South, true);
            if (f == 33) i.SetGamepadButton(GamepadButton.South, false);
            i.GamepadConnected = f >= 25;
            i.GamepadLeftStick = f is > 40 and < 90 ? new Vector2(MathF.Sin(f * 0.1f), -0.25f) : Vector2.Zero;
            i.SetPointer(new Vector2(100 + f, 200 - f * 0.5f), f is > 100 and < 140);
            // Multiples of 37 alternate between even and odd, so the wheel turns +1 at 0, -1 at
            // 37, +1 at 74 and so on.
            if (f % 37 == 0) i.AddWheel(new Vector2(0, f % 2 == 0 ? 1 : -1));
            // Outside frames 151 to 249 the stick is null, which is a different state from a stick
            // at zero and has to survive the recording as such.
            i.ScriptedStick = f is > 150 and < 250 ? new Vector2(0.5f, MathF.Cos(f * 0.05f)) : null;
            if (f == 160) i.ScreenSize = new Vector2(1600, 900);
            // Focus is away from frame 200 to 230 while the scripted stick keeps moving, so both
            // kinds of change overlap.
            if (f == 200) w.SetApplicationFocus(false);
            if (f == 230) w.SetApplicationFocus(true);
            if (f is 5 or 260) button.Click(); // a script's taps between frames
            w.Step();
        }
    }

    [Fact]
    public void EveryFramesInput_TheTapsAndTheFocus_ReachTheReplayAsTheyReachedTheRecording()
    {
        var (rec, recorded, tapsRecorded) = Make();
        // Using the frame number as checksum makes every check value different, so a replay that
        // is shifted by even one frame fails.
        var recorder = new InputRecorder(rec, null, scriptFirst: false, w => (ulong)w.Frame);
        Script(rec);

        var (play, replayed, tapsReplayed) = Make();
        var replayer = new InputReplayer(play, recorder.Track(), recorder.Frames, recorder.Checksum(), scriptFirst: false, w => (ulong)w.Frame);
        while (replayer.FramesLeft > 0) play.Step();

        Assert.True(replayer.CheckEnd());
        Assert.Null(replayer.Drift);
        Assert.Equal([5L, 260L], tapsRecorded);
        Assert.Equal(tapsRecorded, tapsReplayed);
        // Compares whole lines for all 400 frames, so one wrong key, stick value or focus flag in
        // any frame fails the test.
        Assert.Equal(recorded.Seen, replayed.Seen);
    }

    [Fact]
    public void AChecksumThatDiffers_StopsTheReplayAtItsFrame()
    {
        var (rec, _, _) = Make();
        var recorder = new InputRecorder(rec, null, scriptFirst: false, w => 7);
        rec.Step(300);

        var (play, _, _) = Make();
        // The replayed world agrees with the recorded 7 up to frame 149 and gives 8 from frame 150
        // on.
        var replayer = new InputReplayer(play, recorder.Track(), recorder.Frames, 7, scriptFirst: false, w => w.Frame < 150 ? 7UL : 8UL);
        while (replayer.FramesLeft > 0 && !play.QuitRequested) play.Step();

        // Checksums come every 60 frames, so those at 60 and 120 still match and 180 is the first
        // to see the change. The replay then asks the world to quit, which ends the loop well
        // before the 300 recorded frames.
        Assert.Equal(180, replayer.Drift);
        Assert.Equal(180, play.Frame);
        Assert.False(replayer.CheckEnd());
    }

    [Fact]
    public void UnchangedFrames_AddOnlyTheirChecksums_AndAFrameOfChangingInputAllocatesNothing()
    {
        var w = new World(3);
        var recorder = new InputRecorder(w, null, scriptFirst: false, _ => 1);
        w.Input.ScriptedStick = new Vector2(1, 0);
        // Puts the stick's one change and the first checksum into the track before its size is
        // read.
        w.Step(60);
        int before = recorder.TrackBytes;
        w.Step(600);
        // Ten checksum records (gap, mask, 8 bytes) and nothing else.
        Assert.InRange(recorder.TrackBytes - before, 10 * 10, 10 * 12);

        // Changes stick, pointer and key over and over, so the recorder has something to write in
        // practically every frame.
        void changing(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                w.Input.ScriptedStick = new Vector2(MathF.Cos(f * 0.01f), MathF.Sin(f * 0.01f));
                w.Input.SetPointer(new Vector2(f, f), f % 2 == 0);
                w.Input.SetKey(Key.Space, f % 3 == 0);
                w.Step();
            }
        }
        changing(60); // the input state's own sets take their first keys
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        changing(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(w.Frame, recorder.Frames);
    }

    [Fact]
    public void ARecordingAtItsLimit_EndsAtItsNextChecksum_AndReplaysToThere()
    {
        var (rec, recorded, _) = Make();
        // The small limit fills up partway through Script's 400 frames, so the end of the
        // recording falls inside the run.
        var recorder = new InputRecorder(rec, null, scriptFirst: false, w => (ulong)w.Frame * 31, capacity: 64, limit: 2000);
        Script(rec);
        Assert.True(recorder.Full);
        // Ending on a checksum means the last kept frame can still be verified by the replay.
        Assert.Equal(0, recorder.Frames % InputRecorder.ChecksumEvery);
        Assert.InRange(recorder.Frames, 60, 399);
        Assert.Contains(rec.Log.Lines, l => l.Text.StartsWith($"The run's recording ends at frame {recorder.Frames}", StringComparison.Ordinal));
        Assert.Equal(0, recorder.PendingTaps); // the tap at frame 260 came after the end: nothing piles up

        var (play, replayed, _) = Make();
        var replayer = new InputReplayer(play, recorder.Track(), recorder.Frames, recorder.Checksum(), scriptFirst: false, w => (ulong)w.Frame * 31);
        while (replayer.FramesLeft > 0) play.Step();
        Assert.True(replayer.CheckEnd());
        // The recorded world played on after the recording ended, so only its first lines have a
        // counterpart.
        Assert.Equal(recorded.Seen.Take((int)recorder.Frames), replayed.Seen);
    }

    [Fact]
    public void ARecordingWithNoRoom_KeepsNothing_ButTheInputStillReachesTheGame()
    {
        var (rec, recorded, _) = Make();
        var recorder = new InputRecorder(rec, null, scriptFirst: false, w => (ulong)w.Frame * 31, limit: 0);
        Script(rec);
        Assert.True(recorder.Full);
        Assert.Equal(0, recorder.Frames);
        Assert.Equal(0, recorder.TrackBytes);
        Assert.DoesNotContain(rec.Log.Lines, l => l.Text.StartsWith("The run's recording ends", StringComparison.Ordinal));
        Assert.Equal(0, recorder.PendingTaps); // a headless run's bot taps for hours

        // The same script without a recorder gives the reference: a full recorder must not change
        // what the game reads.
        var (plain, unrecorded, _) = Make();
        Script(plain);
        Assert.Equal(unrecorded.Seen, recorded.Seen);
    }

    /// <summary>A scratch file that takes a number of writes and then fails, as a full disk would.</summary>
    private sealed class FailingAfter(int writes) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The count lives in the captured constructor parameter: with 2, two writes pass and
            // the third throws before storing anything.
            if (writes-- <= 0) throw new IOException("No space left on device");
            base.Write(buffer[..(buffer.Length / 2)]); // a failed write may leave part of itself
            base.Write(buffer[(buffer.Length / 2)..]);
        }
    }

    /// <summary>Records a run of changing input long enough to fill several spill pieces.</summary>
    private static (World World, InputRecorder Recorder, Probe Probe) Long(Func<Stream?>? spill)
    {
        var w = new World(3);
        var probe = new Probe();
        w.InputSystems.Add(probe);
        var recorder = new InputRecorder(w, null, scriptFirst: false, x => (ulong)x.Frame * 7, spill: spill);
        for (int f = 0; f < 70_000; f++)
        {
            w.Input.ScriptedStick = new Vector2(MathF.Cos(f * 0.01f), MathF.Sin(f * 0.01f));
            w.Input.SetPointer(new Vector2(f % 1280, f % 720), f % 2 == 0);
            w.Input.SetKey(Key.Space, f % 3 == 0);
            w.Step();
        }
        return (w, recorder, probe);
    }

    public static TheoryData<string> Spills => ["file", "fails after two pieces", "cannot be made"];

    [Theory]
    [MemberData(nameof(Spills))]
    public void ALongRecording_MovesToItsScratchFileInPieces_AndReadsBackWhole_EvenWhenTheFileFails(string spill)
    {
        // The recording without a scratch stream is the reference for the bytes that each spilling
        // variant must give back.
        var (_, inMemory, _) = Long(null);
        Stream? Open() => spill switch
        {
            "file" => new MemoryStream(),
            "fails after two pieces" => new FailingAfter(2),
            _ => throw new IOException("Read-only file system"),
        };
        var (w, recorder, probe) = Long(Open);

        // Guards the test itself: with more than three pieces of data, the stream that fails after
        // two is sure to be asked for a third.
        Assert.True(inMemory.TrackBytes > 3 * InputRecorder.SpillAt);
        Assert.Equal(inMemory.TrackBytes, recorder.TrackBytes);
        // Track joins the spilled pieces and the part still in memory; a piece lost or doubled
        // around the failed write would show here.
        Assert.Equal(inMemory.Track(), recorder.Track());
        var warnings = w.Log.Lines.Count(l => l.Text.StartsWith("The run's recording stays in memory", StringComparison.Ordinal));
        if (spill == "file")
        {
            // Memory holds at most one piece: the buffer never grew past its first size.
            Assert.True(recorder.SpilledBytes > 2 * InputRecorder.SpillAt);
            Assert.Equal(1 << 20, recorder.TrackCapacity);
            Assert.Equal(0, warnings);
        }
        else
        {
            // The tolerance allows for pieces that do not end exactly at SpillAt. What was written
            // before the failure still counts as spilled.
            Assert.Equal(spill == "cannot be made" ? 0 : 2 * InputRecorder.SpillAt, recorder.SpilledBytes, tolerance: InputRecorder.SpillAt / 8);
            // One warning for the whole run, although thousands of frames follow the failure.
            Assert.Equal(1, warnings);
        }

        // Make's world also has a canvas and a button, which Long's lacks; the probe's lines hold
        // nothing of them, so the two lists stay comparable.
        var (play, replayed, _) = Make();
        var replayer = new InputReplayer(play, recorder.Track(), recorder.Frames, recorder.Checksum(), scriptFirst: false, x => (ulong)x.Frame * 7);
        while (replayer.FramesLeft > 0) play.Step();
        Assert.True(replayer.CheckEnd());
        Assert.Equal(probe.Seen, replayed.Seen);
    }
}
