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
    /// <summary>Silent from the next rendered sample.</summary>
    Immediate,
}

public enum PlaybackState
{
    Stopped,
    Playing,
    Stopping,
}
