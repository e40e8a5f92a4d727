using System.Buffers.Binary;

namespace HorizonMiner.AudioReport;

/// <summary>A stereo recording in memory: two channels of float samples (a mono file gives both the same).</summary>
public sealed class Capture
{
    public Capture(float[] left, float[] right, int sampleRate, string name = "")
    {
        if (left.Length != right.Length) throw new ArgumentException("both channels need the same length");
        Left = left;
        Right = right;
        SampleRate = sampleRate;
        Name = name;
    }

    public string Name { get; }
    public float[] Left { get; }
    public float[] Right { get; }
    public int SampleRate { get; }
    public int Frames => Left.Length;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Left² + right² after K-weighting, per frame, worked out once (see <see cref="Loudness"/>).</summary>
    internal double[]? WeightedSquares;
    /// <summary>Power per band of <see cref="Measures.BandEdges"/> for each half-overlapped 4096-frame window, worked out once.</summary>
    internal double[][]? BandFrames;

    /// <summary>Interleaved stereo, as the mixer renders it.</summary>
    public static Capture FromInterleaved(ReadOnlySpan<float> stereo, int sampleRate, string name = "")
    {
        int n = stereo.Length / 2;
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++) { l[i] = stereo[2 * i]; r[i] = stereo[2 * i + 1]; }
        return new Capture(l, r, sampleRate, name);
    }

    /// <summary>The frames from <paramref name="from"/> to <paramref name="to"/> seconds (clamped to the recording).</summary>
    public (int Start, int End) Span(double from, double to)
    {
        int a = (int)Math.Clamp(Math.Round(from * SampleRate), 0, Frames);
        int b = (int)Math.Clamp(Math.Round(to * SampleRate), a, Frames);
        return (a, b);
    }

    /// <summary>Reads a PCM (16, 24, 32-bit) or 32-bit float WAV file of one or two channels.</summary>
    public static Capture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 12 || !data.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException(path + " is not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            // A capture cut short (the game was killed) has a data size of 0 or too large: read to the end.
            if (size == 0 && id.SequenceEqual("data"u8) || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2) throw new InvalidDataException(path + ": " + channels + " channels; only mono and stereo are read");
                int bytes = bits / 8;
                if ((format != 1 && format != 3) || bytes is < 2 or > 4) throw new InvalidDataException(path + ": unsupported format " + format + "/" + bits);
                int frames = (int)(size / (bytes * channels));
                var l = new float[frames];
                var r = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    int o = body + f * bytes * channels;
                    l[f] = Sample(data, o, bytes, format);
                    r[f] = channels == 2 ? Sample(data, o + bytes, bytes, format) : l[f];
                }
                return new Capture(l, r, rate, Path.GetFileNameWithoutExtension(path));
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(path + " has no data chunk");
    }

    private static float Sample(byte[] d, int o, int bytes, int format) =>
        format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(o)) : bytes switch
        {
            2 => BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(o)) / 32768f,
            3 => (d[o] | d[o + 1] << 8 | (sbyte)d[o + 2] << 16) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(o)) / 2147483648f,
        };
}
