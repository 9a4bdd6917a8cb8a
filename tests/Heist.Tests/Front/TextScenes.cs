using System.Collections.Concurrent;
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Tests.Front;

/// <summary>
/// A build list of scenes kept as text (with the game's assets). While <see cref="Steps"/> is set, a
/// background read reports each progress value the test puts there and ends at the first negative one.
/// </summary>
public sealed class TextScenes : ISceneSource
{
    private readonly string[] _texts;
    private float _reported = -1f;

    public TextScenes(params string[] texts) => _texts = texts;

    /// <summary>A scene named <paramref name="name"/> holding the objects given as JSON.</summary>
    public static string Scene(string name, string objects = "") => $$"""{ "name": "{{name}}", "objects": [ {{objects}} ] }""";

    /// <summary>A launch scene with the two survivors, cut down: the sound player ("GamePlay", "Click") and the ads controller.</summary>
    public const string Launch = """
        { "name": "Splash",
          "assets": { "music": { "kind": "AudioClip", "path": "Audio/GamePlay.ogg" }, "click": { "kind": "AudioClip", "path": "Audio/Click.ogg" } },
          "objects": [
            { "name": "AudioManager", "components": [ { "type": "AudioManager", "sounds": [
                { "name": "GamePlay", "clip": "music", "loop": true }, { "name": "Click", "clip": "click" } ] } ] },
            { "name": "AdsManager", "components": [ { "type": "AdsManager", "StartCountDownPanel": "./CountDown", "AllIdsData": {
                "_AppOpenAdId": "m/a", "BannerAdId": "m/b", "BannerAdId1": "m/b1", "BigBannerId": "m/bb", "InterstitialAdId": "m/i",
                "_RewardedAdId": "m/r", "_RewardedInterAdId": "m/ri" } } ],
              "children": [ { "name": "CountDown", "active": false } ] } ] }
        """;

    public BlockingCollection<float>? Steps { get; set; }
    public float Reported => Volatile.Read(ref _reported);
    /// <summary>Reads that have ended.</summary>
    public int Finished => Volatile.Read(ref _finished);

    private int _finished;

    public int Count => _texts.Length;
    public string NameOf(int buildIndex) => $"scene{buildIndex}.json";

    public object Read(int buildIndex, Action<float>? progress = null)
    {
        while (Steps != null && Steps.TryTake(out var value, TimeSpan.FromSeconds(10)) && value >= 0f)
        {
            progress?.Invoke(value);
            Volatile.Write(ref _reported, value);
        }
        var doc = SceneFileReader.Parse(_texts[buildIndex], NameOf(buildIndex));
        Interlocked.Increment(ref _finished);
        return doc;
    }

    public BuiltScene Build(World world, object data, int buildIndex) =>
        new SceneBuilder(world, (SceneDocument)data, Game.AssetsRoot).Build(buildIndex);
}
