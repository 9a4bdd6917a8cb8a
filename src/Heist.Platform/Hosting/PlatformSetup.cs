using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Hosting;

/// <summary>Adds the platform's frame systems (input, physics, audio ...) to a new world, for either host.</summary>
public static class PlatformSetup
{
    public static void Install(World world, HostKind host)
    {
        world.AddSystem(new HostInfo(host));
        world.AddSystem(new InputSystem());
        world.AddSystem(new Physics.PhysicsSystem(world));
        world.AddSystem(new Graphics.CameraDirector());
    }
}

/// <summary>Lets components ask which host they run under.</summary>
public sealed class HostInfo : IFrameSystem
{
    public HostInfo(HostKind kind) => Kind = kind;
    public HostKind Kind { get; }
    public int Order => -1000;
}
