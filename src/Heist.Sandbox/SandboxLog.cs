using Heist.Platform.Core;

namespace Heist.Sandbox;

/// <summary>Writes a line to the debug log when a bound event list calls it: a way to see events fire in a demo.</summary>
public sealed class SandboxLog : Component
{
    public void Say(string line) => Log.Info(line);
}
