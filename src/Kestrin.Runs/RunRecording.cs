using System.Text;

namespace Kestrin.Runs;

/// <summary>
/// A recorded tower run: whose it is, the ticket and seed it ran under (or none, offline), the state of the record
/// that fed it, the finger's inputs by frame, and what the run reached as the player saw it. A few hundred bytes.
/// </summary>
public sealed class RunRecording
{
    private static readonly byte[] Magic = "KRUN"u8.ToArray();
    private const byte FormatVersion = 1;

    /// <summary>Largest encoded recording a reader accepts.</summary>
    public const int MaxBytes = 8 * 1024;

    /// <summary>Most inputs one recording keeps.</summary>
    public const int MaxInputs = 256;

    /// <summary>The rules the run was played under (<see cref="RunRules.Version"/>).</summary>
    public int rulesVersion = RunRules.Version;

    /// <summary>The game's version, for people; recordings of versions with the same rules accept each other.</summary>
    public string gameVersion = "";

    /// <summary>The account the run was played under; empty offline.</summary>
    public string accountId = "";

    /// <summary>The server's signed run ticket; empty for an offline run.</summary>
    public string ticket = "";

    public ulong seed;
    public RunState state = new();
    public List<RunInput> inputs = new();

    /// <summary>Bar steps from the press to the release.</summary>
    public int chargeSteps;

    /// <summary>The bar released itself at its top.</summary>
    public bool selfRelease;

    /// <summary>What the run showed: the bar reading, the criticals and the score.</summary>
    public int barReading, criticals;
    public double score;

    /// <summary>Frames from the press to the run's end.</summary>
    public int frames;

    /// <summary>True for a run played without a ticket from the server.</summary>
    public bool IsOffline => ticket.Length == 0;

    public byte[] Encode()
    {
        using var stream = new MemoryStream(256);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write7BitEncodedInt(rulesVersion);
            w.Write(gameVersion ?? "");
            w.Write(accountId ?? "");
            w.Write(ticket ?? "");
            w.Write(seed);
            state.Write(w);
            int count = Math.Min(inputs.Count, MaxInputs);
            w.Write7BitEncodedInt(count);
            int last = 0;
            for (int i = 0; i < count; i++)
            {
                var input = inputs[i];
                w.Write((byte)input.Kind);
                // Frames only grow: the gap to the previous input is a byte or two.
                w.Write7BitEncodedInt(Math.Max(0, input.Frame - last));
                last = Math.Max(last, input.Frame);
                w.Write(input.X);
                w.Write(input.Y);
            }
            w.Write7BitEncodedInt(chargeSteps);
            w.Write(selfRelease);
            w.Write7BitEncodedInt(barReading);
            w.Write7BitEncodedInt(criticals);
            w.Write(score);
            w.Write7BitEncodedInt(frames);
        }
        return stream.ToArray();
    }

    /// <summary>Reads an encoded recording; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static RunRecording Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException("The recording is too long.");
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("Not a run recording.");
            if (r.ReadByte() != FormatVersion) throw new InvalidDataException("A recording format this game does not read.");
            var rec = new RunRecording
            {
                rulesVersion = r.Read7BitEncodedInt(),
                gameVersion = r.ReadString(),
                accountId = r.ReadString(),
                ticket = r.ReadString(),
                seed = r.ReadUInt64(),
                state = RunState.Read(r),
            };
            int count = r.Read7BitEncodedInt();
            if (count < 0 || count > MaxInputs) throw new InvalidDataException("Too many inputs.");
            int frame = 0;
            for (int i = 0; i < count; i++)
            {
                var kind = (RunInputKind)r.ReadByte();
                if (!Enum.IsDefined(kind)) throw new InvalidDataException("An unknown input.");
                frame = checked(frame + r.Read7BitEncodedInt());
                rec.inputs.Add(new RunInput(kind, frame, r.ReadUInt16(), r.ReadUInt16()));
            }
            rec.chargeSteps = r.Read7BitEncodedInt();
            rec.selfRelease = r.ReadBoolean();
            rec.barReading = r.Read7BitEncodedInt();
            rec.criticals = r.Read7BitEncodedInt();
            rec.score = r.ReadDouble();
            rec.frames = r.Read7BitEncodedInt();
            if (stream.Position != stream.Length) throw new InvalidDataException("Bytes after the recording.");
            if (rec.chargeSteps < 1 || !double.IsFinite(rec.score) || rec.score < 0) throw new InvalidDataException("The recording's run is not possible.");
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException("The recording is cut short or damaged.", e);
        }
    }

    /// <summary>The recording as URL-safe Base64 (without padding), the form it travels in.</summary>
    public string ToText() => Convert.ToBase64String(Encode()).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Reads <see cref="ToText"/>'s form; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static RunRecording FromText(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxBytes * 4 / 3 + 4) throw new InvalidDataException("The recording is missing or too long.");
        string b64 = text.Replace('-', '+').Replace('_', '/');
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        byte[] bytes;
        try { bytes = Convert.FromBase64String(b64); }
        catch (FormatException e) { throw new InvalidDataException("The recording is not Base64.", e); }
        return Decode(bytes);
    }

    /// <summary>The state's own bytes, which a run ticket signs.</summary>
    public static byte[] StateBytes(RunState state)
    {
        using var stream = new MemoryStream(128);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) state.Write(w);
        return stream.ToArray();
    }

    /// <summary>Reads <see cref="StateBytes"/>.</summary>
    public static RunState StateFromBytes(ReadOnlySpan<byte> bytes)
    {
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            var s = RunState.Read(r);
            if (stream.Position != stream.Length) throw new InvalidDataException("Bytes after the state.");
            return s;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException("The state is cut short or damaged.", e);
        }
    }
}
