namespace Heist.Platform.Input;

/// <summary>Something that adds to the frame's input: a device backend, the on-screen controls, a test.</summary>
public interface IInputSource
{
    void Write(InputFrame frame);
}
