using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heist.Platform.Audio;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Bench;

/// <summary>
/// Steady play with sound: the launch scene's live player (29 voices) with its music and the alarm looping,
/// 8 positioned loops following a moving listener, and a one-shot at a position every frame.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    private HeadlessGame _game = null!;
    private AudioSystem _audio = null!;
    private AudioClip _thud = null!;
    private Platform.Core.SceneObject _ears = null!;
    private AnalyticsClient _analytics = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _game = HeadlessGame.Create(Game.Definition);
        _game.World.LoadNow(0);
        _game.World.Scenes.KeepScene = true; // the launch scene moves on after a while; it is what we measure
        _game.Step();
        _audio = _game.World.GetSystem<AudioSystem>()!;
        ((NullAudioBackend)_audio.Backend).Recording = false;
        AudioManager.instance!.PlaySound("GamePlay");
        AudioManager.instance.PlaySound("SecuirtyAlarm");
        _ears = _game.World.Find("Main Camera")!;
        var alarm = AudioManager.instance.sounds.First(s => s.name == "SecuirtyAlarm").clip!;
        for (int i = 0; i < 8; i++)
        {
            var speaker = _game.World.CreateObject($"Speaker {i}").AddComponent<AudioSource>();
            speaker.Transform.Position = new Vector3(i * 3 - 12, 1, 5);
            speaker.clip = alarm;
            speaker.loop = true;
            speaker.spatialBlend = 1f;
            speaker.Play();
        }
        _thud = new AudioClip { AssetName = "thud", path = "Audio/Impact.ogg" };
        _analytics = _game.World.GetSystem<AnalyticsClient>()!;
        _game.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FrameWithSound()
    {
        _frame++;
        _ears.Transform.Position = new Vector3(MathF.Sin(_frame * 0.01f) * 5, 2, -7);
        _audio.PlayClipAtPoint(_thud, new Vector3(_frame % 10, 0, 3));
        _game.World.Frame(HeadlessGame.DefaultFrameTime);
    }

    [Benchmark]
    public void ProgressionEvent() => _analytics.NewProgressionEvent(ProgressionStatus.Started, "Level", "0");
}
