using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Streams interleaved stereo float samples into a 32-bit float WAV file at the mixer's rate. Float keeps
/// values above full scale, so a capture shows what the final clamp would have cut. The sizes in the
/// header are written when the file is closed; a file cut short by a crash still reads up to its data.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 58;
    private readonly Stream _stream;
    private long _dataBytes;
    private bool _closed;

    public WavWriter(string path) : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16)) { }

    public WavWriter(Stream stream)
    {
        _stream = stream;
        _stream.Write(Header(0));
        Path = (stream as FileStream)?.Name ?? "";
    }

    public string Path { get; }
    public long FramesWritten => _dataBytes / (4 * AudioMixer.Channels);

    /// <summary>Appends interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_closed) return;
        if (BitConverter.IsLittleEndian) _stream.Write(MemoryMarshal.AsBytes(interleaved));
        else
        {
            Span<byte> b = stackalloc byte[4];
            foreach (var s in interleaved)
            {
                BinaryPrimitives.WriteSingleLittleEndian(b, s);
                _stream.Write(b);
            }
        }
        _dataBytes += interleaved.Length * 4L;
    }

    /// <summary>Writes the final sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            if (_stream.CanSeek)
            {
                _stream.Position = 0;
                _stream.Write(Header(_dataBytes));
            }
            _stream.Flush();
        }
        finally { _stream.Dispose(); }
    }

    // RIFF, a WAVE_FORMAT_IEEE_FLOAT "fmt " chunk with its (empty) extension, "fact" with the frame count, "data".
    private static byte[] Header(long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], HeaderBytes - 8 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], AudioMixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], AudioMixer.SampleRate * AudioMixer.Channels * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], AudioMixer.Channels * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(s[46..], data / (4u * AudioMixer.Channels));
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], data);
        return h;
    }
}
