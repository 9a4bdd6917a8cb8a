/*
 * Runs the AudioManager on a small text scene or on the game's own scenes, and reads the outcome
 * from the recorded audio commands, the clip names in g.Played and the AudioSource behind an
 * entry. Requests go by entry name while the recordings carry clip names, so the entry "BoostA"
 * shows up as "Boost1". Most setup goes through Live, which loads the text scene and steps one
 * frame so that the player has started before it is used.
 */
using Heist.Platform.Audio;

namespace Heist.Tests;

public class AudioManagerTests
{
    // Entry 3 is "PickUp", to check child names; "Click" is for case; both pools have two entries.
    private const string Player = """
    {
      "assets": {
        "music": {"kind": "AudioClip", "path": "Audio/GamePlay.ogg"},
        "alarm": {"kind": "AudioClip", "path": "Audio/SecuirtyAlarm.ogg"},
        "click": {"kind": "AudioClip", "path": "Audio/Click.ogg"},
        "pickUp": {"kind": "AudioClip", "path": "Audio/PickUp.ogg"},
        "sit": {"kind": "AudioClip", "path": "Audio/Sit1.ogg"},
        "boostA": {"kind": "AudioClip", "path": "Audio/Boost1.ogg"},
        "boostB": {"kind": "AudioClip", "path": "Audio/Boost2.ogg"}
      },
      "objects": [{
        "name": "AudioManager",
        "components": [{
          "type": "AudioManager",
          "sounds": [
            {"name": "GamePlay", "clip": "music", "mixer": "Music", "loop": true},
            {"name": "SecuirtyAlarm", "clip": "alarm", "loop": true},
            {"name": "Click", "clip": "click", "volume": 0.3, "pitch": 0.9},
            {"name": "PickUp", "clip": "pickUp"},
            {"name": "Click", "clip": "pickUp"}
          ],
          "_randomSoundsOnSit": [{"name": "Sit", "clip": "sit"}],
          "_randomSoundsOnBoost": [{"name": "BoostA", "clip": "boostA"}, {"name": "BoostB", "clip": "boostB"}]
        }]
      }]
    }
    """;

    private static AudioManager Live(GameWorld g)
    {
        g.LoadText(Player);
        g.Game.Step();
        return AudioManager.instance!;
    }

    /// <summary>
    /// The prefix tells the arrays apart: Sound_ for sounds, Sound1_ for the sit pool and Sound2_
    /// for the boost pool. The index keeps entries with equal names distinct, as in Sound_2_Click
    /// and Sound_4_Click.
    /// </summary>
    [Fact]
    public void Each_entry_gets_a_child_object_named_for_its_array_index_and_name()
    {
        using var g = new GameWorld();
        var player = Live(g);
        var names = player.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(new[]
        {
            "Sound_0_GamePlay", "Sound_1_SecuirtyAlarm", "Sound_2_Click", "Sound_3_PickUp", "Sound_4_Click",
            "Sound1_0_Sit", "Sound2_0_BoostA", "Sound2_1_BoostB",
        }, names);
        Assert.All(player.Transform.Children, c => Assert.Single(c.SceneObject.Components.OfType<AudioSource>()));
        // An entry's source is the very component on its child object, so a test can follow a
        // voice from either side.
        Assert.Same(player.sounds[3].source, player.Transform.Find("Sound_3_PickUp")!.SceneObject.GetComponent<AudioSource>());
    }

    [Fact]
    public void A_second_player_removes_itself_and_requests_in_its_scene_reach_the_first()
    {
        using var g = GameWorld.Sandbox();
        g.World.LoadNow(0); // the launch scene brings the live player
        g.Game.Step();
        var live = AudioManager.instance!;
        Assert.Equal(35, live.sounds.Length);

        g.World.LoadNow(BuildList.IndexOf("AudioSandbox.json")); // the audio sandbox brings its own player, whose "GamePlay" is a click
        g.Game.Step();
        Assert.Same(live, AudioManager.instance);
        Assert.Single(g.World.Objects, o => o.Name == "AudioManager" && o.Transform.Parent == null);
        // The clip name shows who answered: the first player maps "GamePlay" to the music, while
        // the sandbox's own player would have sounded its click.
        Assert.Contains("GamePlay", g.Played);
        Assert.DoesNotContain("Click", g.Played);
        Assert.True(live.sounds[0].source!.IsPlaying);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void Playing_a_sounding_entry_starts_it_again_and_stop_then_play_always_starts_from_the_beginning()
    {
        using var g = new GameWorld();
        var player = Live(g);
        var music = player.sounds[0].source!;
        player.PlaySound("GamePlay");
        g.Game.RunSeconds(2f);
        Assert.InRange(g.Audio.PositionOf(music.Voice), 1.9f, 2.1f);

        player.PlaySound("GamePlay");
        // Exactly zero, because no frame has run since the restart.
        Assert.Equal(0f, g.Audio.PositionOf(music.Voice));
        // Still one voice: playing a sounding entry restarts it and does not lay a second copy
        // over the first.
        Assert.Equal(1, g.Audio.PlayingCount);

        // In the first pass the music is sounding when the stop comes. In the second it has
        // already been silent for a second, so the stop meets an idle entry; play must start from
        // zero either way.
        foreach (bool sounding in new[] { true, false }) // the main menu's stop-then-play
        {
            if (!sounding) player.StopSound("GamePlay");
            g.Game.RunSeconds(1f);
            player.StopSound("GamePlay");
            player.PlaySound("GamePlay");
            Assert.True(music.IsPlaying);
            Assert.Equal(0f, g.Audio.PositionOf(music.Voice));
        }
    }

    [Fact]
    public void Names_are_matched_exactly_and_only_the_first_of_two_entries_is_reached()
    {
        using var g = new GameWorld();
        var player = Live(g);
        // Drops whatever loading recorded, so that the emptiness check below covers only these
        // requests.
        g.Audio.ClearCommands();
        player.PlaySound("click");
        player.PlaySound("Gameplay");
        player.StopSound("Nothing");
        player.PlaySound("RandomSit"); // the pools are never reached by name
        Assert.Empty(g.Audio.Commands);

        player.PlaySound("Click");
        var play = Assert.Single(g.Audio.Commands);
        // Entry 4 is also named "Click" but holds the PickUp clip, so this clip name proves that
        // entry 2 answered.
        Assert.Equal("Click", play.ClipName);
        Assert.Equal(0.3f, play.Gain, 4);  // entry volume; the Effects group and master are 1 by default
        Assert.Equal(0.9f, play.Pitch, 4);
    }

    [Theory]
    [InlineData(0.3f, 1f, 1)]  // inside the guard: dropped
    [InlineData(0.6f, 1f, 2)]  // after it: sounds again
    [InlineData(0.6f, 0f, 1)]  // the game is paused: the guard does not run out
    public void Boost_sounds_are_at_most_one_per_half_second_of_game_time(float secondRequestAfter, float timeScale, int plays)
    {
        using var g = new GameWorld();
        var player = Live(g);
        g.Audio.ClearCommands();
        g.World.Time.TimeScale = timeScale;
        player.PlayRandomSoundForBoost();
        // The first boost raises this flag, which marks the guard as running.
        Assert.True(player.onetime);
        // At time scale 0 these seconds pass frame by frame without moving game time, so 0.6 s is
        // still inside the guard.
        g.Game.RunSeconds(secondRequestAfter);
        player.PlayRandomSoundForBoost();
        Assert.Equal(plays, g.Played.Count(n => n.StartsWith("Boost", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_sit_pool_plays_every_time_and_picks_among_its_entries()
    {
        using var g = new GameWorld();
        var player = Live(g);
        g.Audio.ClearCommands();
        // Five requests with no frame between them all sound, so the sit pool has no guard like
        // the boost pool's.
        for (int i = 0; i < 5; i++) player.PlayRandomSoundForSit();
        Assert.Equal(5, g.Played.Count(n => n == "Sit1"));
        for (int i = 0; i < 40; i++)
        {
            player.PlayRandomSoundForBoost();
            // Just over the half-second guard, so that each of the 40 requests sounds; with so
            // many picks, missing one of the two clips is very unlikely.
            g.Game.RunSeconds(0.55f);
        }
        Assert.Equal(new[] { "Boost1", "Boost2" }, g.Played.Where(n => n.StartsWith("Boost", StringComparison.Ordinal)).Distinct().Order());
    }

    [Fact]
    public void A_request_before_the_players_scene_has_started_builds_the_voices_at_once()
    {
        using var g = new GameWorld();
        // Loading already sets the instance, but the player starts only with the first step.
        // PlaySound therefore has to build the sources itself, and the later start must not build
        // them again.
        g.LoadText(Player); // created, not yet started
        var player = AudioManager.instance!;
        player.PlaySound("PickUp");
        Assert.Equal(new[] { "PickUp" }, g.Played);
        g.Game.Step();
        // Five sounds, one sit entry and two boost entries make 8 children; a second build would
        // make 16.
        Assert.Equal(8, player.Transform.Children.Count); // built once only
    }

    [Fact]
    public void The_launch_scene_holds_every_sound_name_the_game_uses_and_starts_analytics()
    {
        using var g = new GameWorld();
        g.World.LoadNow(0);
        var names = new List<string> { "GamePlay", "PickUp", "LevelSuccessSound", "LevelFailedSound", "SecuirtyAlarm", "Click", "CutSceneNarration" };
        foreach (var (level, lines) in new[] { (1, 7), (2, 4), (3, 4), (4, 4), (5, 4) })
            for (int i = 1; i <= lines; i++) names.Add($"Level{level}Dialouge{i}");
        for (int level = 1; level <= 5; level++) names.Add($"Level{level}Closing");
        // Seven general names, 7 + 4 × 4 = 23 dialogue lines and 5 closings make 35.
        Assert.Equal(35, names.Count);
        // Both sides are sorted, so array order is free, but a missing, extra or repeated name
        // fails.
        Assert.Equal(names.Order(StringComparer.Ordinal), AudioManager.instance!.sounds.Select(s => s.name).Order(StringComparer.Ordinal));
        Assert.All(AudioManager.instance.sounds, s => Assert.NotNull(s.clip));
        Assert.Contains(g.World.Components, c => c is InitalizeAnalytics);
    }
}
