/*
 * Hands the arguments and console streams to ArtGenCommand.Run, whose result becomes the exit
 * code.
 */
namespace Lanes.ArtGen;

public static class ArtGenProgram
{
    public static int Main(string[] args) => ArtGenCommand.Run(args, Console.Out, Console.Error);
}
