namespace HorizonMiner.Content;

/// <summary>Marker for the authored content builders.</summary>
public static class ContentAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(ContentAssembly).Assembly;
}
