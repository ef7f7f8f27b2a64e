using Kestrune.Engine;

namespace Kestrune.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 120;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        var runtime = new Runtime();
        new FrameStepper(runtime).Frames(frames);
        return 0;
    }
}
