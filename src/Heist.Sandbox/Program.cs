/*
 * Hands the command line to the host and returns its exit code.
 */
using Heist.Platform.Hosting;

namespace Heist.Sandbox;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, SandboxGame.Definition);
}
