namespace ZentoVisualCommands;

/// <summary>Where the authors put console commands of the console's own code.</summary>
public sealed class SC_DemoCommands : Behaviour
{
}
