using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game;

/// <summary>Giving a source its clip and playing it in one call.</summary>
public static class SC_U_AudioSourceExtensions
{
    public static void PlayClip(this AudioSource source, AudioClip clip)
    {
        source.Clip = clip;
        source.Play();
    }

    public static void PlayClip(this AudioSource source, AudioClip clip, bool loop)
    {
        source.Loop = loop;
        source.PlayClip(clip);
    }
}
