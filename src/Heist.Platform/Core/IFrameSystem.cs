namespace Heist.Platform.Core;

/// <summary>
/// An engine service that takes part in the frame (input, physics, audio ...). Systems run in ascending
/// <see cref="Order"/>, then in the order they were added.
/// </summary>
public interface IFrameSystem
{
    int Order => 0;

    /// <summary>Start of the frame, after the clocks have advanced: input is sampled here.</summary>
    void OnFrameStart() { }

    /// <summary>After the components' physics-step moment: the simulation steps and reports contacts.</summary>
    void OnPhysicsStep(float step) { }

    /// <summary>After the late-update moment, before destruction and scene loads take effect.</summary>
    void OnFrameEnd() { }
}
