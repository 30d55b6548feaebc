/*
 * Turns a stream of per-frame inputs into compact bytes and back. The writer compares each frame
 * with a copy of the one before and stores the differences; the reader applies them to its own
 * running frame. Both must begin from the same start frame and the same button-or-vector table,
 * and both carry a tick count and a run count that have to move in step. The order of the parts
 * inside a frame is fixed by the code on both sides, so a change to one needs the same change to
 * the other.
 */
using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Game.Replay;

/// <summary>
/// Frames as changes from the frame before: a frame that changes nothing joins a run (one byte for up to 127
/// of them); otherwise a byte says which parts follow. Frame times go as whole ticks, one or two bytes; stick
/// values as differences of their 1/4096 steps; pointers and the window size only when they change.
/// </summary>
public static class FrameCodec
{
    /// <summary>
    /// The part flags reach only 0x20, so the top bit alone tells a run byte from a changed frame.
    /// </summary>
    public const byte RunMark = 0x80;
    public const int MaxRun = 127;
    /// <summary>The window's frame times come in ticks of this many seconds.</summary>
    public const double Tick = 1e-4;

    [Flags]
    internal enum Part : byte { Delta = 1, Actions = 2, Pointers = 4, Screen = 8, HostPause = 16, Wheel = 32 }

    /// <summary>
    /// Exact means that multiplying back gives the very same float. 0.0166 becomes 166 ticks, while
    /// 1/60 rounds to 167, comes back as 0.0167 and is not exact. Negative, NaN and over 1000
    /// second values are not exact either, and return 0.
    /// </summary>
    internal static int Ticks(float delta, out bool exact)
    {
        double k = Math.Round(delta / Tick);
        exact = k >= 0 && k <= 1e7 && (float)(k * Tick) == delta;
        return exact ? (int)k : 0;
    }

    internal static int Step(float v) => (int)MathF.Round(v * InputAction.VectorSteps);
    internal static float FromStep(int q) => q / InputAction.VectorSteps;
}

/// <summary>Appends frames to a recording without allocating once its buffer has room.</summary>
public sealed class FrameWriter
{
    readonly ByteSink sink = new(256 * 1024);
    bool[] vector = Array.Empty<bool>();
    FrameInput previous = new(0);
    /// <summary>
    /// The last frame time that was stored in ticks, the base of the next difference. A raw float
    /// leaves it alone, here and in the reader.
    /// </summary>
    int ticks;
    int run;

    public int Frames { get; private set; }
    public ByteSink Sink => sink;

    /// <summary>Starts a recording whose frames follow <paramref name="start"/> (the state when it began).</summary>
    public void Begin(bool[] vectorActions, FrameInput start)
    {
        sink.Clear();
        vector = vectorActions;
        // The comparison frame is kept between recordings unless the number of actions changed.
        if (previous.Actions.Length != start.Actions.Length) previous = new FrameInput(start.Actions.Length);
        previous.CopyFrom(start);
        ticks = FrameCodec.Ticks(start.Delta, out _);
        run = 0;
        Frames = 0;
    }

    public void Append(FrameInput f)
    {
        Frames++;
        var parts = default(FrameCodec.Part);
        // Times and wheel are compared by bits, so playback gets the identical float: 0 and -0
        // count as different, and a repeated NaN as unchanged.
        if (BitConverter.SingleToUInt32Bits(f.Delta) != BitConverter.SingleToUInt32Bits(previous.Delta)) parts |= FrameCodec.Part.Delta;
        uint changed = 0;
        for (int i = 0; i < f.Actions.Length && i < 32; i++)
            if (f.Actions[i] != previous.Actions[i]) changed |= 1u << i;
        if (changed != 0) parts |= FrameCodec.Part.Actions;
        if (!f.SamePointers(previous)) parts |= FrameCodec.Part.Pointers;
        if (f.ScreenWidth != previous.ScreenWidth || f.ScreenHeight != previous.ScreenHeight) parts |= FrameCodec.Part.Screen;
        if (f.HostPaused != previous.HostPaused) parts |= FrameCodec.Part.HostPause;
        if (BitConverter.SingleToUInt32Bits(f.Wheel) != BitConverter.SingleToUInt32Bits(previous.Wheel)) parts |= FrameCodec.Part.Wheel;

        // An unchanged frame writes nothing yet; it is only counted, until a changed frame, a full
        // run or Finish puts the count in the buffer.
        if (parts == 0)
        {
            if (++run == FrameCodec.MaxRun) FlushRun();
            return;
        }
        // The waiting unchanged frames came first, so their byte must go in before this frame's.
        FlushRun();
        sink.Byte((byte)parts);
        if ((parts & FrameCodec.Part.Delta) != 0)
        {
            int k = FrameCodec.Ticks(f.Delta, out bool exact);
            if (exact)
            {
                // Doubling leaves the low bit free to mark a raw float. From 166 to 168 ticks the
                // difference 2 zigzags to 4 and is written as 8.
                sink.VarUInt(ByteSink.ZigZag(k - ticks) << 1);
                ticks = k;
            }
            else
            {
                sink.VarUInt(1);
                sink.Float(f.Delta);
            }
        }
        if ((parts & FrameCodec.Part.Actions) != 0)
        {
            sink.VarUInt(changed);
            for (int i = 0; i < f.Actions.Length && i < 32; i++)
            {
                if ((changed & (1u << i)) == 0 || !vector[i]) continue; // a button's change is its toggle
                // Each value is rounded to steps before subtracting, not after, so rounding errors
                // do not add up over a long stick movement.
                sink.VarInt(FrameCodec.Step(f.Actions[i].X) - FrameCodec.Step(previous.Actions[i].X));
                sink.VarInt(FrameCodec.Step(f.Actions[i].Y) - FrameCodec.Step(previous.Actions[i].Y));
            }
        }
        if ((parts & FrameCodec.Part.Pointers) != 0)
        {
            // Pointers are not stored as differences: the whole list is written and replaces the
            // old one.
            sink.VarUInt((uint)f.Pointers.Count);
            for (int i = 0; i < f.Pointers.Count; i++)
            {
                var p = f.Pointers[i];
                sink.VarInt(p.Id);
                sink.Byte(p.Down ? (byte)1 : (byte)0);
                sink.Coordinate(p.Position.X);
                sink.Coordinate(p.Position.Y);
            }
        }
        if ((parts & FrameCodec.Part.Screen) != 0)
        {
            sink.VarUInt((uint)Math.Max(0, f.ScreenWidth));
            sink.VarUInt((uint)Math.Max(0, f.ScreenHeight));
        }
        // A host pause change has no bytes of its own; its flag in the parts byte is the toggle.
        if ((parts & FrameCodec.Part.Wheel) != 0) sink.Coordinate(f.Wheel);
        previous.CopyFrom(f);
    }

    /// <summary>Closes the last run of unchanged frames; the recording is complete after this.</summary>
    public void Finish() => FlushRun();

    /// <summary>
    /// Five waiting frames become the byte 0x85. With none waiting nothing is written, since the
    /// reader refuses an empty run.
    /// </summary>
    void FlushRun()
    {
        if (run == 0) return;
        sink.Byte((byte)(FrameCodec.RunMark | run));
        run = 0;
    }
}

/// <summary>Reads frames back in order from the state a recording began in.</summary>
public sealed class FrameReader
{
    readonly ByteSource source;
    readonly bool[] vector;
    readonly FrameInput current;
    int ticks;
    int run;

    public FrameReader(byte[] frames, bool[] vectorActions, FrameInput start)
    {
        source = new ByteSource(frames);
        vector = vectorActions;
        current = new FrameInput(start.Actions.Length);
        current.CopyFrom(start);
        // Must equal what the writer's Begin computed, including the 0 for an inexact start time,
        // or the first tick difference lands wrong.
        ticks = FrameCodec.Ticks(start.Delta, out _);
    }

    /// <summary>The frame just read.</summary>
    public FrameInput Current => current;

    /// <summary>Reads the next frame into <see cref="Current"/>; false at the end of the recording.</summary>
    public bool Next()
    {
        // Inside a run the current frame is repeated untouched, without reading a byte.
        if (run > 0)
        {
            run--;
            return true;
        }
        if (source.AtEnd) return false;
        byte tag = source.Byte();
        if ((tag & FrameCodec.RunMark) != 0)
        {
            // One less, because this call already delivers the run's first frame: 0x85 leaves 4 to
            // come, and 0x80 would give -1.
            run = (tag & 0x7F) - 1;
            if (run < 0) throw new FormatException("an empty run of frames");
            return true;
        }
        var parts = (FrameCodec.Part)tag;
        // Zero cannot occur, as unchanged frames join a run, and 0x40 belongs to no part.
        if (parts == 0 || (tag & ~0x3F) != 0) throw new FormatException($"frame mark {tag} is not one this game writes");
        if ((parts & FrameCodec.Part.Delta) != 0)
        {
            uint u = source.VarUInt();
            if (u == 1) current.Delta = source.Float();
            else
            {
                if ((u & 1) != 0) throw new FormatException("a frame time is malformed");
                // The ticks are summed as integers and only then turned into seconds, the same
                // product the writer tested for exactness.
                ticks += ByteSink.UnZigZag(u >> 1);
                current.Delta = (float)(ticks * FrameCodec.Tick);
            }
        }
        if ((parts & FrameCodec.Part.Actions) != 0)
        {
            uint changed = source.VarUInt();
            // Tests all 32 bits, so that one beyond the recorded actions is refused instead of
            // passed over.
            for (int i = 0; i < 32; i++)
            {
                if ((changed & (1u << i)) == 0) continue;
                if (i >= current.Actions.Length) throw new FormatException("a frame names an action the recording does not have");
                if (!vector[i])
                {
                    // A pressed button reads back as UnitX, whatever nonzero value it had.
                    current.Actions[i] = current.Actions[i] == Vector2.Zero ? Vector2.UnitX : Vector2.Zero;
                    continue;
                }
                int qx = FrameCodec.Step(current.Actions[i].X) + source.VarInt();
                int qy = FrameCodec.Step(current.Actions[i].Y) + source.VarInt();
                current.Actions[i] = new Vector2(FrameCodec.FromStep(qx), FrameCodec.FromStep(qy));
            }
        }
        if ((parts & FrameCodec.Part.Pointers) != 0)
        {
            uint n = source.VarUInt();
            if (n > 16) throw new FormatException("a frame holds more pointers than any screen has");
            current.Pointers.Clear();
            for (int i = 0; i < n; i++)
            {
                int id = source.VarInt();
                bool down = source.Byte() != 0;
                float x = source.Coordinate(), y = source.Coordinate();
                current.Pointers.Add(new PointerState(id, new Vector2(x, y), down));
            }
        }
        if ((parts & FrameCodec.Part.Screen) != 0)
        {
            // The cap is applied while the number is unsigned, so a huge one becomes 65536 and not
            // a negative size.
            current.ScreenWidth = (int)Math.Min(source.VarUInt(), 1u << 16);
            current.ScreenHeight = (int)Math.Min(source.VarUInt(), 1u << 16);
        }
        if ((parts & FrameCodec.Part.HostPause) != 0) current.HostPaused = !current.HostPaused;
        if ((parts & FrameCodec.Part.Wheel) != 0) current.Wheel = source.Coordinate();
        return true;
    }
}
