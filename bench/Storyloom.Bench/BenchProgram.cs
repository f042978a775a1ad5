using BenchmarkDotNet.Running;

namespace Storyloom.Bench;

public static class BenchProgram
{
    /// <summary>
    /// Runs the benchmarks, or with <c>episode PASSAGES FILE</c> writes the generated episode the
    /// player benchmarks use (no choices), for the whole-process scripts of bench/scripts.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args is ["episode", var passages, var file])
        {
            File.WriteAllText(file, PlayerEpisodeText.Generate(int.Parse(passages, System.Globalization.CultureInfo.InvariantCulture), withChoices: false));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
