namespace HorizonMiner.Engine.Audio;

/// <summary>Outcome of a mixer request. The names are what callers log.</summary>
public enum AudioResult
{
    Ok = 0,
    InvalidHandle,
    EventNotFound,
    BusNotFound,
    BankNotFound,
    BankAlreadyLoaded,
    ParameterNotFound,
    FileNotFound,
    FormatError,
}

public enum StopMode
{
    /// <summary>Fades out over the event's fade-out time.</summary>
    AllowFadeOut,
    /// <summary>Stopped at once; what was sounding dies away within <see cref="AudioMixer.DeclickFrames"/> (5 ms) so the cut does not click.</summary>
    Immediate,
}

public enum PlaybackState
{
    Stopped,
    Playing,
    Stopping,
}
