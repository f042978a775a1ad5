using BenchmarkDotNet.Running;

namespace Storyloom.Bench;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // A whole-process measurement, one per run: bench/scripts/startup.sh starts it again and again.
        if (args is ["startup"])
        {
            return HeadlessStartup.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
