using System.Numerics;
using Heist.Platform.Core;

namespace Heist;

/// <summary>Turns its object about the vertical axis, and bobs it once in a while: a sign of life on the loading screen and in demo scenes.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;
    public float bobEvery = 2f;

    protected override void OnStart() => StartSequence(Bob());

    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime));

    private IEnumerator<Wait> Bob()
    {
        var home = Transform.LocalPosition;
        while (true)
        {
            yield return Wait.ForSeconds(bobEvery);
            for (float t = 0; t < 0.5f; t += Time.DeltaTime)
            {
                Transform.LocalPosition = home + Vector3.UnitY * MathF.Sin(t / 0.5f * MathF.PI) * 0.5f;
                yield return Wait.NextFrame;
            }
            Transform.LocalPosition = home;
        }
    }
}
