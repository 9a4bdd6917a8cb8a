using BenchmarkDotNet.Attributes;
using Heist.Platform.Core;
using Heist.Platform.Hosting;

namespace Heist.Bench;

/// <summary>One headless frame of a scene of 2,000 objects, each with a per-frame component and a running sequence.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    public sealed class Busy : Component
    {
        public float Sum;
        protected override void OnStart() => StartSequence(Loop());
        protected override void OnUpdate() => Sum += Time.DeltaTime;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Sum += 1f;
                yield return Wait.NextFrame;
            }
        }
    }

    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Create();
        var root = _game.World.CreateObject("Root");
        for (int i = 0; i < 2000; i++) _game.World.CreateObject($"Object {i}", root.Transform).AddComponent<Busy>();
        _game.Step(10); // past the starts, into steady play
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.World.Frame(HeadlessGame.DefaultFrameTime);
}
