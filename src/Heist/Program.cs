/*
 * Hands the arguments and Game.Definition to the host, returning its exit code.
 */
using Heist.Platform.Hosting;

namespace Heist;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, Game.Definition);
}
