/*
 * Passes arguments and console streams to CommandLine.Run, whose result becomes the process exit
 * code.
 */
namespace EboPaint.Author;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Run(args, Console.Out, Console.Error);
}
