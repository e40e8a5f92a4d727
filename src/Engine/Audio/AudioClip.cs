namespace HorizonMiner.Engine.Audio;

/// <summary>A piece of sound an <see cref="AudioSource"/> plays: mono samples at the mixer's rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Sound = new Sound(name, samples);
    }

    public string Name { get; }
    public int SampleCount => Sound.Samples.Length;
    public float LengthSeconds => Sound.Samples.Length / (float)AudioMixer.SampleRate;
    internal Sound Sound { get; }

    /// <summary>A clip from the bytes of a WAV file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip FromWav(string name, byte[] wav) => new(name, WavReader.Read(wav, AudioMixer.SampleRate));

    public override string ToString() => Name;
}
