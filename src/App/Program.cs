using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        using var host = new HeadlessHost(new SystemClock());
        int frames = 60;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        host.StepFrames(frames);
        return 0;
    }
}
