using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// The sandbox's objective panel: a short list of things to try, each ticked off once it has happened (the
/// crate dropped, the door opened, the car driven, the camera's eye met). The label shows the first one still
/// to do and the counter how many are done.
/// </summary>
public sealed class SandboxObjectives : Component
{
    public Rigidbody? crate;
    public ShowcaseDoor? door;
    public SandboxDriver? driver;
    public SecurityCameraDetection? eye;
    public TextLabel? text;
    public TextLabel? counter;

    private static readonly string[] Steps =
    {
        "Step on the red plate in the room",
        "Open the door with E",
        "Get in the car with F and drive",
        "Let the street camera spot you",
        "All done: the sandbox is yours",
    };
    private static readonly string[] Counts = { "0/4", "1/4", "2/4", "3/4", "4/4" };

    private readonly bool[] _done = new bool[4];
    private int _shown = -1;

    public int DoneCount { get; private set; }

    protected override void OnUpdate()
    {
        Mark(0, crate != null && !crate.isKinematic);
        Mark(1, door != null && door.IsOpen);
        Mark(2, driver != null && driver.IsDriving);
        Mark(3, eye != null && eye.Sees);
        int next = Array.IndexOf(_done, false);
        if (next < 0) next = _done.Length;
        if (next == _shown) return;
        _shown = next;
        if (text != null) text.text = Steps[next];
        if (counter != null) counter.text = Counts[DoneCount];
    }

    private void Mark(int step, bool happened)
    {
        if (!happened || _done[step]) return;
        _done[step] = true;
        DoneCount++;
        _shown = -1;
    }
}
