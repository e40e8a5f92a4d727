/*
 * Walks the chunks of a RIFF file held in memory, remembers the format chunk and stops at the
 * first data chunk. That chunk is checked against the sound limits, decoded with its channels
 * averaged to mono, and resampled by linear interpolation. The format chunk must come before the
 * data, and malformed or unsupported files end in an InvalidDataException.
 */
namespace HorizonMiner.Engine.Audio;

/// <summary>Reads PCM (8, 16, 24, 32-bit) and 32-bit float WAV files into mono samples at a given rate.</summary>
public static class WavReader
{
    public static float[] Read(byte[] data, int targetRate)
    {
        if (data.Length < 12 || Tag(data, 0) != "RIFF" || Tag(data, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            string id = Tag(data, pos);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            // A size that is negative or runs past the end is cut to the bytes present, so a
            // truncated file still plays what it has.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(data, body);
                channels = BitConverter.ToUInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToUInt16(data, body + 14);
                // 0xFFFE marks the extensible format, whose real sample format opens the GUID at
                // offset 24.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(data, body + 24);
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || bits == 0) throw new InvalidDataException("data before format");
                // The minimum of 1 avoids dividing by zero for depths under 8 bits, which Decode
                // then rejects.
                int frameBytes = Math.Max(1, bits / 8) * channels;
                if (SoundRecipeBounds.WavProblem(channels, rate, size / frameBytes) is string problem) throw new WavLimitException(problem);
                return Resample(Decode(data, body, size, channels, bits, format), rate, targetRate);
            }
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);

    private static float[] Decode(byte[] d, int at, int size, int channels, int bits, int format)
    {
        int bytes = bits / 8;
        if (bytes is < 1 or > 4 || (format != 1 && format != 3)) throw new InvalidDataException($"unsupported format {format}/{bits}");
        int frames = size / (bytes * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                int o = at + (f * channels + c) * bytes;
                // 8-bit samples are unsigned around 128, the wider ones signed. In 24-bit data the
                // top byte is cast to sbyte to carry the sign: FF FF FF becomes -1 before scaling.
                sum += format == 3 && bytes == 4 ? BitConverter.ToSingle(d, o) : bytes switch
                {
                    1 => (d[o] - 128) / 128f,
                    2 => BitConverter.ToInt16(d, o) / 32768f,
                    3 => ((d[o] | d[o + 1] << 8 | (sbyte)d[o + 2] << 16)) / 8388608f,
                    _ => BitConverter.ToInt32(d, o) / 2147483648f,
                };
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    private static float[] Resample(float[] src, int from, int to)
    {
        // Returns the source array itself when there is nothing to convert.
        if (from == to || src.Length == 0) return src;
        // Multiplies as long, because samples times rate overflows an int after about a second at
        // 48000 Hz.
        int n = (int)((long)src.Length * to / from);
        var dst = new float[Math.Max(1, n)];
        double step = (double)from / to;
        for (int i = 0; i < dst.Length; i++)
        {
            double p = i * step;
            int i0 = (int)p;
            float fr = (float)(p - i0);
            // Past the last sample both neighbours are that sample, so the end holds its value.
            // Going from 24000 to 48000 Hz, output 1 lies midway between inputs 0 and 1.
            float a = src[Math.Min(i0, src.Length - 1)], b = src[Math.Min(i0 + 1, src.Length - 1)];
            dst[i] = a + (b - a) * fr;
        }
        return dst;
    }
}

/// <summary>A WAV file outside the sound limits (a rate of 1 Hz would resample into gigabytes).</summary>
public sealed class WavLimitException(string message) : Exception(message);
