/*
 * Hands the arguments to LabCommand.Run and returns its result as exit code.
 */
namespace Threefold.LevelLab;

public static class Program
{
    public static int Main(string[] args) => LabCommand.Run(args);
}
