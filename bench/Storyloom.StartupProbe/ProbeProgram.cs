namespace Storyloom.Bench;

public static class ProbeProgram
{
    /// <summary>One headless start-up to the series page shown (see <see cref="HeadlessStartup"/>).</summary>
    public static int Main() => HeadlessStartup.Run();
}
